namespace Hideaway.Game.Frontend;

/// <summary>The map choice: previous and next map, and confirm, which starts the match.</summary>
public class SelectMap : Component
{
    public int MapId;
    public List<Sprite?> MapSprites = new();
    public List<Sprite?> MapSpritesNo = new();
    public List<Sprite?> MapNameSpr = new();
    public UiImage imageMap = null!;
    public UiImage imageMapName = null!;

    /// <summary>Seconds a room search may take before the match is played offline.</summary>
    public float RoomSearchSeconds = 5;

    protected override void OnSwitchOn()
    {
        MapId = 0;
        UpdateMap();
    }

    public void UpdateMap()
    {
        imageMap.Sprite = ProfileValues.GetInt(ProfileKeys.Map(MapId)) == 1 ? MapSprites[MapId] : MapSpritesNo[MapId];
        imageMapName.Sprite = MapNameSpr[MapId];
        UIContorll.ThisMapID = MapId;
    }

    public void SelectMapOn(int Id)
    {
        var count = MatchConstants.MapCount;
        if (Id == -1) MapId = (MapId + count - 1) % count;
        else if (Id == 1) MapId = (MapId + 1) % count;
        UpdateMap();
    }

    public void SelectMapYes()
    {
        if (ProfileValues.GetInt(ProfileKeys.Map(MapId)) == 0) return;
        SearchRoom();
    }

    /// <summary>Plays the chosen map: online when connected (a room for the other role on this map), else offline.</summary>
    public void SearchRoom()
    {
        Entity.SetOn(false);
        UIContorll.ThisMapID = MapId;
        if (!Connectivity.IsConnected)
        {
            World.Scenes.SwitchTo(OfflineScene.Name);
            return;
        }
        AdvertTiming.HoldForOnlinePlay();
        var expected = new Dictionary<string, int>
        {
            ["Member"] = UIContorll.ThisIdentityID == 0 ? 1 : 0,
            ["Map"] = MapId,
        };
        Connectivity.Service.JoinAnyRoom(expected, 2);
        CallLater(nameof(IsRoom), RoomSearchSeconds);
    }

    public void IsRoom()
    {
        if (Connectivity.Service.InRoom) return;
        Connectivity.Service.Disconnect();
        FallbackNotice.NoService();
        World.Scenes.SwitchTo(OfflineScene.Name);
    }
}
