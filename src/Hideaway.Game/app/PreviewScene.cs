/*
 * Registers a scene with a ground strip, a row of boxes for spots and five figures that walk back
 * and forth. Build runs through the scene registry and makes everything from StandIns pictures,
 * then aims the camera at a fixed anchor and adds a title. After that only the Stroller components
 * change anything, each moving its own entity every frame.
 */
namespace Hideaway.Game.App;

/// <summary>A look at a board with a few characters strolling between its spots.</summary>
public static class PreviewScene
{
    public const string Name = "Preview";

    private sealed class Stroller : Component
    {
        /// <summary>
        /// World x limits of the walk; From must be below To, or the two clamps would work against
        /// each other.
        /// </summary>
        public float From, To, Speed = 3;
        private float _dir = 1;
        protected override void EachFrame()
        {
            var p = Placement.Position;
            var x = p.X + _dir * Speed * Time.DeltaTime;
            // Landing exactly on the limit while turning keeps a long frame from leaving the
            // walker outside its range.
            if (x > To) { x = To; _dir = -1; }
            if (x < From) { x = From; _dir = 1; }
            Placement.Position = p with { X = x };
            // A negative x scale mirrors the figure so that it faces the way it walks.
            Placement.LocalScale = new Vector3(1.3f * _dir, 1, 1);
        }
    }

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static void Build(World world, Scene scene)
    {
        var map = world.CreateEntity("map");
        map.Placement.LocalPosition = MatchConstants.MapPlace;
        var ground = map.CreateChild("ground", new Vector3(40, -1, 0)).Attach<SpriteDrawer>();
        ground.Sprite = StandIns.Box(140, 3, Color.FromRgb(0x6B8E4E), new Vector2(0.5f, 1));
        ground.SortingOrder = -10;
        for (var k = 0; k < MatchConstants.SpotCount; k++)
        {
            var spot = map.CreateChild("spot" + k, new Vector3(8 + 10 * k, -1, 0)).Attach<SpriteDrawer>();
            spot.Sprite = StandIns.Box(1.6f, 2.6f, k % 3 == 1 ? Color.FromRgb(0x8B5A2B) : Color.FromRgb(0xA0522D));
            spot.SortingOrder = -1;
        }
        for (var i = 0; i < 5; i++)
        {
            var c = world.CreateEntity("walker" + i);
            c.Placement.LocalPosition = new Vector3(i * 3, 0, 0);
            c.Attach<SpriteDrawer>().Sprite = StandIns.Figure(StandIns.CharacterColor(i * 3));
            var s = c.Attach<Stroller>();
            // Ranges and speeds differ so the walkers drift apart: walker 4 starts at 12 and
            // covers 0 to 24 at 4.8 units a second.
            s.From = -4 + i; s.To = 16 + i * 2; s.Speed = 2 + i * 0.7f;
        }
        world.Camera.Targets[1].Target = world.CreateEntity("anchor").Placement;
        world.Camera.Targets[1].Target!.LocalPosition = new Vector3(8, 0, 0);
        world.Camera.Targets[1].Weight = 1;
        world.Camera.Snap();

        var canvas = world.CreateEntity("ui");
        canvas.Attach<UiRoot>();
        var title = canvas.CreateChild("title").Attach<UiText>();
        title.Rect = new UiRect(0, 20, 1024, 50);
        title.Text = "Hideaway · 躲猫猫 — preview";
        title.FontSize = 34;
    }
}
