/*
 * Holds the choices that describe a figure; the painter reads them and does the drawing.
 * Properties are set only at creation, and an enum property without an initializer takes its zero
 * member, so a bare recipe has no hat, a tee and pants.
 */
namespace Hideaway.Content.Figures;

internal enum Hair { None, Short, Long, Ponytail, Bun, Spiky, Mohawk, Afro, Pigtails, Slick, Curly }

/// <summary>
/// Sack and NinjaHood also recolour the whole head, and Sack switches the face to the killer's.
/// </summary>
internal enum Hat { None, Cap, Chef, Straw, Beret, Headband, Cowboy, TopHat, Crown, Helmet, Police, Sack, NinjaHood, Mirror }

internal enum Top { Tee, Suit, Dress, Jacket, Overalls, Tank, Gown, Stripes, Coat, Leather, Spacesuit, Ninja, Polka, Apron, Uniform, Fur }

internal enum Bottom { Pants, Shorts, Skirt, None }

/// <summary>
/// Each extra owns one bit, so they combine with the or operator: Glasses and Beard give 3. A new
/// one needs the next free power of two.
/// </summary>
[Flags]
internal enum Extra
{
    None = 0, Glasses = 1, Beard = 2, Mustache = 4, Backpack = 8, Cane = 16, Tie = 32, Bowtie = 64,
    Scarf = 128, ClownNose = 256, Briefcase = 512, Cape = 1024, Belly = 2048, Freckles = 4096, Cleaver = 8192, Badge = 16384,
    Stethoscope = 32768,
}

/// <summary>What one character looks like: build, colours, hair, hat, clothes and extras.</summary>
internal sealed record FigureRecipe
{
    public string Name { get; init; } = "";
    /// <summary>
    /// 2.2 is the height at which body measurements have scale 1.
    /// </summary>
    public float Height { get; init; } = 2.2f;
    /// <summary>Body width factor (1 = average).</summary>
    public float Girth { get; init; } = 1f;
    public float HeadScale { get; init; } = 1f;
    /// <summary>Forward bend of the back (elderly).</summary>
    public float Hunch { get; init; }
    public Color Skin { get; init; } = Color.FromRgb(0xf2c9a0);
    public Hair Hair { get; init; } = Hair.Short;
    public Color HairColor { get; init; } = Color.FromRgb(0x4a2e1c);
    public Hat Hat { get; init; }
    public Color HatColor { get; init; } = Color.FromRgb(0xc03030);
    public Top Top { get; init; }
    public Color TopColor { get; init; } = Color.FromRgb(0x3a7bd5);
    public Color TopColor2 { get; init; } = Color.White;
    public bool LongSleeves { get; init; }
    public Bottom Bottom { get; init; }
    public Color BottomColor { get; init; } = Color.FromRgb(0x30415e);
    public Color Shoes { get; init; } = Color.FromRgb(0x3b2a20);
    public Extra Extras { get; init; }
    /// <summary>
    /// Scarf, cape, backpack, briefcase and cane share this colour.
    /// </summary>
    public Color ExtraColor { get; init; } = Color.FromRgb(0xe0b030);
    /// <summary>Eye colour; the killer's glow.</summary>
    public Color Eyes { get; init; } = Color.FromRgb(0x1d1418);
}
