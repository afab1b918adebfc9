using Hideaway.Engine;
using Hideaway.Game.Profile;
using Hideaway.Game.Tests.Offline;

namespace Hideaway.Game.Tests.Online;

/// <summary>
/// The online match's interface on one device without a room: the referee then ends the match at once
/// (the civilians' side, the table's 20 gold), which is enough to see the closing panel and the keys work.
/// </summary>
[Collection(StaticStateCollection.Name)]
public class OnlineMatchInterfaceTests : IDisposable
{
    private readonly IProfileStore _previousStore = PlayerPrefs.Store;
    private readonly IHostProgram? _previousHost = SendToAndroid.Host;
    private readonly MemoryProfileStore _store = new();
    private readonly World _world;

    public OnlineMatchInterfaceTests()
    {
        PlayerPrefs.Store = _store;
        _store.SetString(ProfileKeys.Language, "English");
        SendToAndroid.Host = new RecordingHost();
        UIContorll.ThisIdentityID = MatchFixture.Civilian;
        UIContorll.ThisMapID = 0;
        UIContorll.ThisMemberID = 3;
        _world = new World(new VirtualClock(), new MemoryLog(), 1);
        OfflineScene.Register(_world);
        MulGameScene.Register(_world);
        _world.Scenes.LoadSceneNow(MulGameScene.Name);
        _world.Step(1.0 / 30);
    }

    public void Dispose()
    {
        PlayerPrefs.Store = _previousStore;
        SendToAndroid.Host = _previousHost;
    }

    private static MulGameControll Ref => MulGameControll.Instance!;

    [Fact]
    public void The_closing_panel_shows_the_gold_the_purse_gained()
    {
        Assert.True(Ref.GameOverBl);
        Assert.True(Ref.MulGameui.closeUi.GameObject.ActiveSelf);
        Assert.Equal(20, Ref.GoldAwarded);
        Assert.Equal("+20", Ref.MulGameui.closeUi.AwardText!.Text);
    }
}
