namespace Hideaway.Game;

/// <summary>Small helpers to lay out interface trees in code.</summary>
public static class Ui
{
    public static bool Chinese => ProfileValues.GetString(ProfileKeys.Language) == "Chinese";
    public static string L(string en, string zh) => Chinese ? zh : en;

    public static GameObject Canvas(World world, string name, int order = 0)
    {
        var o = world.CreateObject(name);
        o.AddComponent<UiCanvas>().SortOrder = order;
        return o;
    }

    public static UiPanel Panel(GameObject parent, string name, UiRect rect, Color? fill = null, float radius = 0, bool blocks = false)
    {
        var p = parent.CreateChild(name).AddComponent<UiPanel>();
        p.Rect = rect;
        p.Fill = fill ?? Color.Clear;
        p.CornerRadius = radius;
        p.RaycastTarget = blocks;
        return p;
    }

    public static UiImage Image(GameObject parent, string name, UiRect rect, Sprite? sprite = null, Color? color = null)
    {
        var i = parent.CreateChild(name).AddComponent<UiImage>();
        i.Rect = rect;
        i.Sprite = sprite;
        i.Color = color ?? Color.White;
        return i;
    }

    public static UiText Text(GameObject parent, string name, UiRect rect, string text, float size = 20, TextAlign align = TextAlign.Center, Color? color = null)
    {
        var t = parent.CreateChild(name).AddComponent<UiText>();
        t.Rect = rect;
        t.Text = text;
        t.FontSize = size;
        t.Align = align;
        t.Color = color ?? Color.White;
        return t;
    }

    public static UiButton Button(GameObject parent, string name, UiRect rect, string label, Key key, Action onClick, Color? color = null, Sprite? sprite = null, float fontSize = 20)
    {
        var b = parent.CreateChild(name).AddComponent<UiButton>();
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
