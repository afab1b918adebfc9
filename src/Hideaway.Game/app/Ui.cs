/*
 * Builds interface elements for scene code: Canvas makes a root entity, and the other helpers each
 * add a named child, attach one component, fill it in and return it. Pass the returned component's
 * Entity as parent to nest further. Names matter beyond layout, since a ScriptRunner "show:" step
 * finds visible elements by entity name.
 */
namespace Hideaway.Game.App;

/// <summary>Small helpers to lay out interface trees in code.</summary>
public static class Ui
{
    public static bool Chinese => ProfileValues.GetString(ProfileKeys.Language) == "Chinese";
    /// <summary>
    /// The language is read from the profile at each call, so text already built keeps its wording
    /// if the profile changes later.
    /// </summary>
    public static string L(string en, string zh) => Chinese ? zh : en;

    public static Entity Canvas(World world, string name, int order = 0)
    {
        var o = world.CreateEntity(name);
        o.Attach<UiRoot>().SortOrder = order;
        return o;
    }

    /// <summary>
    /// With no fill given the panel is clear and serves only to group or position children.
    /// </summary>
    public static UiPanel Panel(Entity parent, string name, UiRect rect, Color? fill = null, float radius = 0, bool blocks = false)
    {
        var p = parent.CreateChild(name).Attach<UiPanel>();
        p.Rect = rect;
        p.Fill = fill ?? Color.Clear;
        p.CornerRadius = radius;
        p.RaycastTarget = blocks;
        return p;
    }

    public static UiImage Image(Entity parent, string name, UiRect rect, Sprite? sprite = null, Color? color = null)
    {
        var i = parent.CreateChild(name).Attach<UiImage>();
        i.Rect = rect;
        i.Sprite = sprite;
        i.Color = color ?? Color.White;
        return i;
    }

    public static UiText Text(Entity parent, string name, UiRect rect, string text, float size = 20, TextAlign align = TextAlign.Center, Color? color = null)
    {
        var t = parent.CreateChild(name).Attach<UiText>();
        t.Rect = rect;
        t.Text = text;
        t.FontSize = size;
        t.Align = align;
        t.Color = color ?? Color.White;
        return t;
    }

    /// <summary>
    /// Unlike the other helpers, a null color leaves the button's own default in place instead of
    /// setting one.
    /// </summary>
    public static UiButton Button(Entity parent, string name, UiRect rect, string label, Key key, Action onClick, Color? color = null, Sprite? sprite = null, float fontSize = 20)
    {
        var b = parent.CreateChild(name).Attach<UiButton>();
        b.Rect = rect;
        b.Label = label;
        b.Key = key;
        b.Sprite = sprite;
        b.FontSize = fontSize;
        if (color != null) b.Color = color.Value;
        b.AddListener(onClick);
        return b;
    }
}
