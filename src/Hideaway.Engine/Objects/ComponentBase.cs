namespace Hideaway.Engine;

/// <summary>
/// Declares the per-frame callbacks of <see cref="Component"/>. They live one class up so that a component can
/// bind the empty base methods (<c>base.EachFrame</c>) and tell which of them its type overrides.
/// </summary>
public abstract class ComponentBase
{
    private protected ComponentBase() { }

    protected internal virtual void EachFrame() { }
    protected internal virtual void EachStep() { }
    protected internal virtual void AfterFrame() { }
}
