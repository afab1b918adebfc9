namespace Hideaway.Engine;

/// <summary>
/// Marks a component whose per-frame work only changes what is drawn or heard (a parallax layer, footstep
/// sounds). In a world that presents nothing (<see cref="World.Presenting"/> false) it still wakes, starts and
/// ends as usual, but gets no Update, FixedUpdate or LateUpdate calls.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class PresentationOnlyAttribute : Attribute;
