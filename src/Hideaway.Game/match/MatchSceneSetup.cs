namespace Hideaway.Game.Match;

/// <summary>What the offline and the online match scene both start with: the map's pictures, the referee
/// with its name library and character catalogue, and the camera following the referee.</summary>
internal static class MatchSceneSetup
{
    public static T CreateReferee<T>(World world, string objectName) where T : GameControllBase, new()
    {
        // Everything the first frame shows, drawn on all cores at once rather than one by one as it is met.
        if ((uint)UIContorll.ThisMapID < MatchConstants.MapCount) Content.GameArt.PrepareMatch(UIContorll.ThisMapID);
        var refereeObject = world.CreateEntity(objectName);
        var names = refereeObject.Attach<Names.NameLibrarySystem>();
        names.Use(Names.NameLibraryFiles.Shipped(world.Log));

        var referee = refereeObject.Attach<T>();
        referee.NameSystem = names;
        for (var i = 0; i < MatchConstants.CharacterCount; i++)
        {
            referee.MemberSprList[i] = MatchArt.Standing(i);
            referee.MemberDieSprList[i] = MatchArt.Body(i);
            referee.MemberHeadSprList[i] = MatchArt.Head(i);
            referee.MemberAniList[i] = MatchArt.Civilian(i);
        }
        referee.MemberHeadSprList[MatchConstants.KillerHead] = MatchArt.Head(MatchConstants.KillerHead);

        var cam = world.Camera;
        foreach (var t in cam.Targets) { t.Target = null; t.Weight = 0; }
        cam.Targets[2].Target = refereeObject.Placement;
        cam.Position = new Vector2(0, cam.OffsetY);
        return referee;
    }
}
