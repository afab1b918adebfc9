namespace Hideaway.Content.Maps;

/// <summary>A background layer of a map: its tiles are children, and the layer slides with the camera by its parallax.</summary>
public sealed class ParallaxLayer : Component, IPresentationOnly
{
    public float Parallax;

    protected override void AfterFrame()
    {
        var p = Placement.Position;
        Placement.Position = new Vector3(World.Camera.Position.X * Parallax, p.Y, 0);
    }

    /// <summary>Puts the map's background layers under <paramref name="map"/> (world placement; the map may sit anywhere).</summary>
    public static void Build(Entity map, int m)
    {
        var origin = map.Placement.Position;
        foreach (var layer in GameArt.Backgrounds(m))
        {
            var o = map.CreateChild("bg" + layer.SortingOrder, new Vector3(-origin.X, layer.Y - origin.Y, 0));
            o.Attach<ParallaxLayer>().Parallax = layer.Parallax;
            for (var t = 0; t < layer.Count; t++)
            {
                var tile = o.CreateChild("tile" + t, new Vector3(layer.FirstX + t * layer.TileWidth, 0, 0)).Attach<SpriteDrawer>();
                tile.Sprite = layer.Sprite;
                tile.SortingOrder = layer.SortingOrder;
            }
        }
    }
}
