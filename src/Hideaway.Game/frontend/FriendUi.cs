namespace Hideaway.Game.Frontend;

/// <summary>
/// "Play with a friend": get a code (then choose role, character and map as for Two players; the waiting room shows
/// the code), or type or paste the code a friend gave and join their game.
/// </summary>
public class FriendUi : Component
{
    public UiTextInput codeInput = null!;
    public UiText status = null!;
    private string? _shownProblem;

    protected override void OnCreate()
    {
        codeInput.EndEdit += _ =>
        {
            if (World.Input.WasPressed(Key.Enter)) JoinBtn();
        };
        codeInput.EditCancelled += CloseBtn;
    }

    protected override void OnSwitchOn()
    {
        status.Text = "";
        _shownProblem = FriendPlay.Current.Problem;
    }

    // The box is not focused at first, so 1 (get a code) and Esc work as keys; typing a code's character, or Ctrl+V,
    // goes to the box at once.
    protected override void EachFrame()
    {
        if (codeInput.IsFocused) return;
        var input = World.Input;
        var paste = input.IsHeld(Key.Control) && input.WasPressed(Key.V) ? World.Clipboard.Text() : null;
        var typed = input.TypedText;
        if (paste == null && !typed.Any(c => FriendCode.Alphabet.Contains(char.ToUpperInvariant(c)))) return;
        codeInput.Focus();
        codeInput.Text = (paste ?? typed).Trim();
    }

    protected override void AfterFrame()
    {
        var problem = FriendPlay.Current.Problem;
        if (problem == _shownProblem) return;
        _shownProblem = problem;
        if (problem != null) status.Text = problem;
    }

    /// <summary>Makes a code: connects, then the role choice as for Two players.</summary>
    public void HostBtn()
    {
        var menu = MainUi._Instance!;
        if (!menu.OnlineOffered) { status.Text = FriendPlay.Offline(); return; }
        Entity.SetOn(false);
        menu.Loging.SetOn(true);
        UIContorll.Instance!.launcher.JoinFriend(FriendSide.Host);
    }

    /// <summary>Joins the game of the code in the box, or says why the box holds no code.</summary>
    public void JoinBtn()
    {
        var code = FriendCode.Read(codeInput.Text);
        if (code == null) { status.Text = FriendPlay.NotACode(); return; }
        if (!MainUi._Instance!.OnlineOffered) { status.Text = FriendPlay.Offline(); return; }
        codeInput.Text = code;
        status.Text = Ui.L($"Looking for the game with the code {code}…", $"正在查找代码为 {code} 的游戏…");
        UIContorll.Instance!.launcher.JoinFriend(FriendSide.Guest, code);
    }

    public void CloseBtn()
    {
        // a guest's look that is still under way is called off with the panel
        if (FriendPlay.Current.Side == FriendSide.Guest && !Connectivity.Service.InRoom) FriendPlay.Current.End();
        Entity.SetOn(false);
    }
}
