namespace Hideaway.Engine;

/// <summary>
/// Marks a component whose per-frame work only changes what is drawn or heard (a parallax layer, footstep
/// sounds). In a world that presents nothing (<see cref="World.Presenting"/> false) it still wakes, starts and
/// ends as usual, but gets no EachFrame, EachStep or AfterFrame calls. An interface rather than an attribute,
/// so that the check is a type test.
/// </summary>
public interface IPresentationOnly;
