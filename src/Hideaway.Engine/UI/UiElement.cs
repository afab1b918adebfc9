using System.Numerics;

namespace Hideaway.Engine;

/// <summary>Horizontal placement of text inside its rectangle.</summary>
public enum TextAlign { Left, Center, Right }

/// <summary>A rectangle in design space (origin top-left, y down).</summary>
public readonly record struct UiRect(float X, float Y, float W, float H)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + W && p.Y >= Y && p.Y < Y + H;
    public Vector2 Center => new(X + W / 2, Y + H / 2);
}

/// <summary>Root of a screen-space interface; its element tree is drawn over the world in <see cref="SortOrder"/>.</summary>
public sealed class UiRoot : Component
{
    public int SortOrder { get; set; }
}

/// <summary>Base of interface elements: a rectangle relative to the nearest parent element.</summary>
public abstract class UiElement : Component
{
    private UiRect _rect;
    private bool _raycastTarget;

    public UiRect Rect
    {
        get => _rect;
        set
        {
            _rect = value;
            if (IsBound) World.LayoutVersion++;
        }
    }

    /// <summary>Blocks clicks to what lies beneath it.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            _raycastTarget = value;
            if (IsBound) World.LayoutVersion++;
        }
    }

    public UiRect ScreenRect
    {
        get
        {
            float x = Rect.X, y = Rect.Y;
            for (var p = Placement.Parent; p != null; p = p.Parent)
            {
                var pe = p.Entity.Get<UiElement>();
                if (pe == null) continue;
                x += pe.Rect.X;
                y += pe.Rect.Y;
            }
            return new UiRect(x, y, Rect.W, Rect.H);
        }
    }

    /// <summary>Element is on screen: its object and every parent active.</summary>
    public bool Visible => Entity.IsOnInTree && Enabled;
}

/// <summary>A plain panel: an optional colour fill that groups children.</summary>
public sealed class UiPanel : UiElement
{
    public Color Fill { get; set; } = Color.Clear;
    public float CornerRadius { get; set; }
}

/// <summary>A picture (or a flat colour when it has none). <see cref="FillAmount"/> crops it horizontally (progress bars).</summary>
public sealed class UiImage : UiElement
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool PreserveAspect { get; set; } = true;
    public float FillAmount { get; set; } = 1f;
}

/// <summary>A line or block of text.</summary>
public sealed class UiText : UiElement
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 20;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Shadow { get; set; } = true;
}
