/*
 * Supplies the looks of the figures as plain data; nothing is drawn here. CivilianArt.Build picks
 * a recipe by index and hands it to the painter, which takes sizes, enum choices and colours from
 * it. What a colour ends up on depends on the garment: TopColor2 is the shirt under overalls, the
 * V of a suit and the hem trim of a skirt. The tables are static and shared, so changing a recipe
 * changes the pictures drawn from it afterwards. Fields initialise from top to bottom, so the skin
 * tones have to stand above the recipes that use them.
 */
namespace Hideaway.Content.Figures;

/// <summary>The cast: seventeen civilians (0..16), the killer, and the finale figures.</summary>
internal static class Catalogue
{
    /// <summary>
    /// The integer packs red, green and blue as one byte each: 0xd8342c, the schoolboy's red cap,
    /// is red 216, green 52 and blue 44. No alpha is passed here, whereas the painter gives FromRgb
    /// a second argument for the see-through helmet glass.
    /// </summary>
    private static Color C(int rgb) => Color.FromRgb(rgb);

    /// <summary>
    /// Keep these above the recipe tables. Static field initialisers run in textual order, so a
    /// table placed higher would read the tones before they are set, and the compiler would not
    /// complain. Several recipes share a tone: changing Tan alters the chef, businessman,
    /// strongman, cowboy and first cop together. The clown, the killer and the wild man carry skin
    /// colours of their own.
    /// </summary>
    private static readonly Color Light = C(0xf6d2ae), Tan = C(0xd9a273), Brown = C(0x9a6440), Dark = C(0x6b4428);

    /// <summary>
    /// The position in the array is the character's identity: Build reads Civilians[i] and names
    /// the sprites Member{i}, so reordering gives members new looks. Build maps 17 to Killer, so an
    /// entry added at index 17 could not be reached through it. Some garments overrule other
    /// choices: suit, leather, spacesuit and ninja tops get long sleeves without LongSleeves, and
    /// the legs under overalls, spacesuit and ninja wrap take TopColor. Height also picks the
    /// stride: below 1.8, as with the schoolboy at 1.75, Build passes 0.55 instead of 0.5.
    /// </summary>
    public static readonly FigureRecipe[] Civilians =
    [
        // 0 schoolboy: small, red cap, yellow tee, backpack
        new() { Name = "Schoolboy", Height = 1.75f, HeadScale = 1.15f, Skin = Light, Hair = Hair.Short, HairColor = C(0x3b2414),
            Hat = Hat.Cap, HatColor = C(0xd8342c), Top = Top.Tee, TopColor = C(0xf5c518), Bottom = Bottom.Shorts, BottomColor = C(0x2f5fb3),
            Shoes = C(0xe8e8e8), Extras = Extra.Backpack | Extra.Freckles, ExtraColor = C(0x2c9c5a) },
        // 1 office lady: tall, long black hair, purple dress
        new() { Name = "Office lady", Height = 2.3f, Girth = 0.85f, Skin = Light, Hair = Hair.Long, HairColor = C(0x1b1420),
            Top = Top.Dress, TopColor = C(0x8a3fb8), TopColor2 = C(0xd9b8f0), Bottom = Bottom.None, Shoes = C(0x201018), ExtraColor = C(0xe060a0) },
        // 2 chef: stout, white hat and jacket, checked trousers
        new() { Name = "Chef", Height = 2.15f, Girth = 1.45f, Skin = Tan, Hair = Hair.Short, HairColor = C(0x2a1a10),
            Hat = Hat.Chef, HatColor = C(0xfafafa), Top = Top.Suit, TopColor = C(0xf2f2f2), TopColor2 = C(0xe02a2a), Bottom = Bottom.Pants,
            BottomColor = C(0x404048), Shoes = C(0x202020), Extras = Extra.Belly | Extra.Mustache },
        // 3 granny: hunched, grey bun, glasses, cane, long skirt
        new() { Name = "Granny", Height = 1.95f, Girth = 1.05f, Hunch = 0.35f, Skin = Light, Hair = Hair.Bun, HairColor = C(0xc8c8cc),
            Top = Top.Jacket, TopColor = C(0x5f8f4a), TopColor2 = C(0xe8dcc0), LongSleeves = true, Bottom = Bottom.Skirt, BottomColor = C(0x7a3e5a),
            Shoes = C(0x3a2418), Extras = Extra.Glasses | Extra.Cane, ExtraColor = C(0x8a5a30) },
        // 4 punk: green mohawk, leather, torn jeans
        new() { Name = "Punk", Height = 2.2f, Girth = 0.9f, Skin = Light, Hair = Hair.Mohawk, HairColor = C(0x39e05a),
            Top = Top.Leather, TopColor = C(0x222228), Bottom = Bottom.Pants, BottomColor = C(0x4d6fa8), Shoes = C(0x111111) },
        // 5 businessman: navy suit, red tie, briefcase, slick hair
        new() { Name = "Businessman", Height = 2.3f, Skin = Tan, Hair = Hair.Slick, HairColor = C(0x2b1a0e),
            Top = Top.Suit, TopColor = C(0x24345e), TopColor2 = C(0xf0f0f0), Bottom = Bottom.Pants, BottomColor = C(0x24345e),
            Shoes = C(0x151515), Extras = Extra.Tie | Extra.Briefcase, ExtraColor = C(0xc8202a) },
        // 6 little girl: pigtails, pink dress
        new() { Name = "Little girl", Height = 1.6f, HeadScale = 1.2f, Girth = 0.9f, Skin = Light, Hair = Hair.Pigtails, HairColor = C(0xe07a2a),
            Top = Top.Dress, TopColor = C(0xff7fb0), TopColor2 = C(0xffffff), Bottom = Bottom.None, Shoes = C(0xd0203a), Extras = Extra.Freckles, ExtraColor = C(0x30a0e0) },
        // 7 farmer: straw hat, denim overalls, beard
        new() { Name = "Farmer", Height = 2.25f, Girth = 1.15f, Skin = Brown, Hair = Hair.Short, HairColor = C(0x6a4020),
            Hat = Hat.Straw, HatColor = C(0xe8c860), Top = Top.Overalls, TopColor = C(0x3f6fb0), TopColor2 = C(0xc83a30), Bottom = Bottom.Pants,
            Shoes = C(0x4a2c18), Extras = Extra.Beard, ExtraColor = C(0xa02020) },
        // 8 athlete: tall, orange tank, headband, shorts
        new() { Name = "Athlete", Height = 2.4f, Girth = 0.95f, Skin = Dark, Hair = Hair.Short, HairColor = C(0x141010),
            Hat = Hat.Headband, HatColor = C(0xffffff), Top = Top.Tank, TopColor = C(0xff7a1a), Bottom = Bottom.Shorts, BottomColor = C(0x1a1a40),
            Shoes = C(0xf0f040) },
        // 9 artist: beret, striped shirt, mustache, scarf
        new() { Name = "Artist", Height = 2.1f, Girth = 0.9f, Skin = Light, Hair = Hair.Curly, HairColor = C(0x2a1a12),
            Hat = Hat.Beret, HatColor = C(0x202028), Top = Top.Stripes, TopColor = C(0xf4f4f4), TopColor2 = C(0x1f3c8a), Bottom = Bottom.Pants,
            BottomColor = C(0x1c1c1c), Shoes = C(0x603018), Extras = Extra.Mustache | Extra.Scarf, ExtraColor = C(0xd03030) },
        // 10 strongman: huge, bald, white tank, black beard
        new() { Name = "Strongman", Height = 2.35f, Girth = 1.6f, Skin = Tan, Hair = Hair.None, HairColor = C(0x141010),
            Top = Top.Tank, TopColor = C(0xe0e0e0), Bottom = Bottom.Pants, BottomColor = C(0x5a3a1a), Shoes = C(0x222222),
            Extras = Extra.Beard | Extra.Belly },
        // 11 cowboy: wide hat, brown vest, red scarf
        new() { Name = "Cowboy", Height = 2.3f, Skin = Tan, Hair = Hair.Short, HairColor = C(0x7a4a20),
            Hat = Hat.Cowboy, HatColor = C(0x8a5a2a), Top = Top.Jacket, TopColor = C(0xb07a3a), TopColor2 = C(0xe8d0a0), LongSleeves = true,
            Bottom = Bottom.Pants, BottomColor = C(0x35507a), Shoes = C(0x5a3010), Extras = Extra.Scarf | Extra.Mustache, ExtraColor = C(0xd02a20) },
        // 12 magician: top hat, black suit, red cape, white beard
        new() { Name = "Magician", Height = 2.25f, Girth = 0.95f, Skin = Light, Hair = Hair.Short, HairColor = C(0xe8e8e8),
            Hat = Hat.TopHat, HatColor = C(0x1a1a22), Top = Top.Suit, TopColor = C(0x2a2030), TopColor2 = C(0xffffff), Bottom = Bottom.Pants,
            BottomColor = C(0x1a1a22), Shoes = C(0x111111), Extras = Extra.Cape | Extra.Beard | Extra.Bowtie, ExtraColor = C(0xc01830) },
        // 13 princess: crown, blonde hair, long gown
        new() { Name = "Princess", Height = 2.15f, Girth = 0.85f, Skin = Light, Hair = Hair.Long, HairColor = C(0xf4d040),
            Hat = Hat.Crown, HatColor = C(0xf8c820), Top = Top.Gown, TopColor = C(0x30c0d8), TopColor2 = C(0xffffff), Bottom = Bottom.None,
            Shoes = C(0x30a0c0) },
        // 14 astronaut: bubble helmet, white suit
        new() { Name = "Astronaut", Height = 2.2f, Girth = 1.25f, Skin = Light, Hair = Hair.Short, HairColor = C(0x6a3a1a),
            Hat = Hat.Helmet, Top = Top.Spacesuit, TopColor = C(0xf0f0f4), TopColor2 = C(0xff8a20), Bottom = Bottom.Pants,
            Shoes = C(0x8a8a96), Extras = Extra.Backpack, ExtraColor = C(0xd8d8e0) },
        // 15 clown: rainbow afro, red nose, polka dots
        new() { Name = "Clown", Height = 2.1f, Girth = 1.2f, Skin = C(0xfbf0e8), Hair = Hair.Afro, HairColor = C(0xff4fa0),
            Top = Top.Polka, TopColor = C(0xffd21f), TopColor2 = C(0xe8302a), Bottom = Bottom.Pants, BottomColor = C(0x2a9a4a),
            Shoes = C(0xe02a2a), Extras = Extra.ClownNose | Extra.Belly },
        // 16 ninja: black wrap, red headband and belt
        new() { Name = "Ninja", Height = 2.15f, Girth = 0.9f, Skin = Light, Hair = Hair.None,
            Hat = Hat.NinjaHood, Top = Top.Ninja, TopColor = C(0x1c1c26), TopColor2 = C(0xd0202a), Bottom = Bottom.Pants,
            Shoes = C(0x101014), ExtraColor = C(0xd0202a) },
    ];

    /// <summary>The killer: big, hunched forward, sack mask with glowing eyes, bloody apron and a cleaver.</summary>
    public static readonly FigureRecipe Killer = new()
    {
        Name = "Butcher", Height = 2.55f, Girth = 1.45f, Hunch = 0.12f, HeadScale = 0.95f, Skin = C(0x9a8a80), Hair = Hair.None,
        Hat = Hat.Sack, Top = Top.Apron, TopColor = C(0x3a2a30), TopColor2 = C(0xd8cfb8), LongSleeves = true, Bottom = Bottom.Pants,
        BottomColor = C(0x26222a), Shoes = C(0x15100e), Extras = Extra.Cleaver | Extra.Belly, Eyes = C(0xff2a1a),
    };

    /// <summary>
    /// Both entries carry the same Name, so tell them apart by index. ExtraColor does several jobs
    /// here: it paints the chest badge and the star on the police hat, and for the second cop the
    /// hair tie of the ponytail too. Uniform implies long sleeves, and its belt has a fixed colour
    /// in the painter.
    /// </summary>
    public static readonly FigureRecipe[] Cops =
    [
        new() { Name = "Cop", Height = 2.3f, Girth = 1.1f, Skin = Tan, Hair = Hair.Short, HairColor = C(0x2a1a10), Hat = Hat.Police, HatColor = C(0x1e2e5a),
            Top = Top.Uniform, TopColor = C(0x34508e), Bottom = Bottom.Pants, BottomColor = C(0x1e2e5a), Shoes = C(0x111111),
            Extras = Extra.Badge | Extra.Mustache, ExtraColor = C(0xf0c020) },
        new() { Name = "Cop", Height = 2.2f, Girth = 0.95f, Skin = Light, Hair = Hair.Ponytail, HairColor = C(0x6a3a18), Hat = Hat.Police, HatColor = C(0x1e2e5a),
            Top = Top.Uniform, TopColor = C(0x4a68a8), Bottom = Bottom.Pants, BottomColor = C(0x1e2e5a), Shoes = C(0x111111),
            Extras = Extra.Badge, ExtraColor = C(0xf0c020) },
    ];

    /// <summary>
    /// No HatColor or ExtraColor is given because the head mirror and the stethoscope are painted
    /// in fixed colours. Top.Coat brings long sleeves and a panel that hangs 0.5 times Height / 2.2
    /// below the hip, about 0.51 at this height, so BottomColor shows on the legs beneath it.
    /// </summary>
    public static readonly FigureRecipe Doctor = new()
    {
        Name = "Doctor", Height = 2.25f, Skin = Light, Hair = Hair.Slick, HairColor = C(0x9a9aa0), Hat = Hat.Mirror,
        Top = Top.Coat, TopColor = C(0xf8f8fa), Bottom = Bottom.Pants, BottomColor = C(0x4fa890), Shoes = C(0xe8e8e8),
        Extras = Extra.Glasses | Extra.Stethoscope,
    };

    /// <summary>
    /// Top.Fur leaves body, arms and legs in the skin colour and paints the pelt in a fixed colour,
    /// so no TopColor is given. Shoes repeats the skin value to make the feet look bare; change the
    /// two together, or the figure seems to wear shoes.
    /// </summary>
    public static readonly FigureRecipe WildMan = new()
    {
        Name = "Wild man", Height = 2.3f, Girth = 1.3f, Skin = C(0xb07a4a), Hair = Hair.Afro, HairColor = C(0x3a2410),
        Top = Top.Fur, Bottom = Bottom.None, Shoes = C(0xb07a4a), Extras = Extra.Beard,
    };
}
