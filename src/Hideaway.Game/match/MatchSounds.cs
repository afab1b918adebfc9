/*
 * Two components turn match state into sound, mostly by polling it each frame. AnimationSounds
 * compares the animator's state name with the last one seen; a change resets its timers and lets
 * Enter play a sound at once or set a delayed cue, which AfterFrame fires later, along with
 * footsteps. MatchSounds compares button click counts and the referee's clock with their last
 * values, and hears of the result through static events.
 */
using Hideaway.Content.Audio;

namespace Hideaway.Game.Match;

/// <summary>
/// Sounds a character's animations make: it watches the animator's state and plays footsteps while walking,
/// and the strike, laugh, hide, fall and rise sounds as those clips begin. Quieter the farther from the camera.
/// </summary>
public sealed class AnimationSounds : Component, IPresentationOnly
{
    private FramePlayer? _anim;
    private string? _state;
    /// <summary>
    /// _t is the seconds since the current state began; _nextStep and _cue are moments on that same
    /// scale, and a negative _cue means none is waiting.
    /// </summary>
    private float _t, _nextStep, _cue = -1;
    private Sfx _cueSound;
    private bool _heavy;

    protected override void OnFirstFrame()
    {
        _anim = Get<FramePlayer>();
        // Decided once, so the killer's component must be attached before the first frame.
        _heavy = Get<OfflineKill>() != null || Get<MulKill>() != null;
    }

    /// <summary>
    /// Only sideways distance counts: full volume below 8 units, then a straight fall to silence at
    /// 14, so 11 units gives 0.5.
    /// </summary>
    private float Near()
    {
        var d = MathF.Abs(Placement.Position.X - World.Camera.Position.X);
        return d < 8 ? 1 : Math.Clamp(1 - (d - 8) / 6, 0, 1);
    }

    private void Play(Sfx s, float v) => SoundSwitches.Play(World, s, v * Near());

    protected override void AfterFrame()
    {
        if (_anim?.State == null) return;
        var name = _anim.State.Name;
        var dt = World.Time.DeltaTime;
        if (name != _state)
        {
            _state = name;
            _t = 0;
            _nextStep = 0.05f;
            // Drops a cue still waiting from the state just left, so a strike broken off before
            // its 0.2 seconds stays silent.
            _cue = -1;
            Enter(name);
        }
        else _t += dt;
        if (_cue >= 0 && _t >= _cue)
        {
            _cue = -1;
            Play(_cueSound, 0.9f);
        }
        if (name is "Move" or "DaiMove" or "DoctorMove" && _t >= _nextStep)
        {
            Play(_heavy ? Sfx.HeavyStep : Sfx.Footstep, _heavy ? 0.55f : 0.3f);
            // Two steps per clip cycle: a 0.8 second clip steps at 0.05, 0.45 and 0.85. Adding to
            // the planned time, not to _t, keeps frame length from shifting the rhythm.
            _nextStep += (_anim.State.Clip.Duration > 0 ? _anim.State.Clip.Duration : 0.6f) / 2;
        }
    }

    private void Enter(string state)
    {
        // States not listed, or whose guard fails, such as Die2 on a heavy character, start
        // silently.
        switch (state)
        {
            case "Kill" when _heavy:
                Cue(Sfx.Strike, 0.2f);
                break;
            case "Kill":
                Cue(Sfx.Zap, 0.3f);
                break;
            case "Stack":
                Play(Sfx.Laugh, 0.8f);
                break;
            case "Hide":
                Play(Sfx.Hide, 0.6f);
                break;
            case "Die0" or "Die3":
                Cue(Sfx.Thud, 0.8f);
                break;
            case "Die1":
                Cue(Sfx.Crash, 0.3f);
                break;
            case "Die2" when !_heavy:
                Cue(Sfx.Crash, 0.8f);
                break;
            case "Die4":
                Play(Sfx.Crash, 0.8f);
                break;
            case "Fuhuo" when _heavy:
                Play(Sfx.Rise, 0.9f);
                break;
        }
    }

    private void Cue(Sfx s, float at)
    {
        _cueSound = s;
        _cue = at;
    }
}

/// <summary>
/// The match's own sounds, on the map: a tick for each of the clock's last five seconds, a click for every
/// interface button pressed, and the win or lose sting when the results appear (the music then steps back).
/// </summary>
public sealed class MatchSounds : Component, IPresentationOnly
{
    private int _lastTime = -1;
    private readonly List<(UiButton Button, int Clicks)> _buttons = new();
    private bool _ended;

    protected override void OnFirstFrame()
    {
        // These events are static and outlive the component, so OnRemove must unsubscribe from
        // both.
        OfflineGameControll.MatchEnded += Ended;
        MulGameControll.MatchEnded += Ended;
        if (Referee()?.MatchUi is Component ui) Collect(ui.Entity);
    }

    protected override void OnRemove()
    {
        OfflineGameControll.MatchEnded -= Ended;
        MulGameControll.MatchEnded -= Ended;
    }

    /// <summary>The referee of this world's match, offline or online.</summary>
    private GameControllBase? Referee()
    {
        // Instance is static, so the world check keeps out a referee belonging to another world.
        if (OfflineGameControll.Instance is { IsAlive: true } offline && offline.World == World) return offline;
        if (MulGameControll.Instance is { IsAlive: true } online && online.World == World) return online;
        return null;
    }

    private void Collect(Entity o)
    {
        foreach (var c in o.Components)
            if (c is UiButton b) _buttons.Add((b, b.Clicks));
        for (var i = 0; i < o.Placement.ChildCount; i++) Collect(o.Placement.GetChild(i).Entity);
    }

    protected override void EachFrame()
    {
        for (var i = 0; i < _buttons.Count; i++)
        {
            var (b, seen) = _buttons[i];
            if (b.Clicks == seen) continue;
            // The tuple is a copy, so the new count must be written back or the click would sound
            // every frame.
            _buttons[i] = (b, b.Clicks);
            SoundSwitches.Click(World);
        }
        var referee = Referee();
        if (referee == null || _ended) return;
        var t = referee.Inttime;
        // One tick per clock value, not per frame: 5, 4 and 3 give Tick, 2 and 1 give LastTick.
        if (t == _lastTime) return;
        _lastTime = t;
        if (t is >= 1 and <= 5 && referee.gameType != GameType.胜利时间)
            SoundSwitches.Play(World, t <= 2 ? Sfx.LastTick : Sfx.Tick, 0.7f);
    }

    private void Ended(GameControllBase referee)
    {
        if (referee.World != World || _ended) return;
        // Guards against a second sting and a second cut in music volume, and also ends the clock
        // ticks; button clicks still sound.
        _ended = true;
        SoundSwitches.Play(World, referee.Winner == referee.MyAct ? Sfx.Win : Sfx.Lose, 0.9f);
        var map = Get<Map>();
        if (map?.aniAudio?.Audio is { } music) music.Volume *= 0.35f;
    }
}
