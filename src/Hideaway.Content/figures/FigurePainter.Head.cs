/*
 * Paints a figure's head from joints already solved, working from back to front: neck, scarf,
 * skull, sack or hood details, front hair, face and hat, so each step covers part of the one
 * before. DrawHead passes the head centre and radius to DrawFace, which places the features as
 * fractions of that radius; they grow with the head while thin strokes keep fixed widths. The
 * offsets use plain x and y, so a tilted head shifts its features but does not turn them. A sack
 * as hat marks the killer and changes his eyes, nose and mouth.
 */
using Hideaway.Content.Raster;

namespace Hideaway.Content.Figures;

// The head and its face: skin, ears, eyes, brows, mouth, beard and glasses.
internal static partial class FigurePainter
{
    private static void DrawHead(Canvas c, FigureRecipe f, in Pose p, in Joints j)
    {
        var hc = j.Head;
        var r = j.HeadR;
        // Neck and scarf scale with the body, where height 2.2 gives 1; the rest of the head
        // scales with its own radius.
        var k = f.Height / 2.2f;
        // neck
        c.Capsule(j.Neck - j.Up * 0.05f, hc - new Vector2(0, r * 0.6f), 0.075f * k, 0.075f * k, f.Skin, Line, Ink);
        if (f.Extras.HasFlag(Extra.Scarf))
        {
            // One capsule wraps the neck along the side axis and the next is the loose end,
            // trailing behind and down. Both come before the skull, which hides whatever reaches
            // up into it.
            c.Capsule(j.Neck - j.Side * 0.12f * k, j.Neck + j.Side * 0.12f * k, 0.07f * k, 0.07f * k, f.ExtraColor, Line, Ink);
            c.Capsule(j.Neck - j.Side * 0.1f * k, j.Neck - j.Side * 0.25f * k - j.Up * 0.35f * k, 0.06f * k, 0.05f * k, f.ExtraColor, Line, Ink);
        }
        // The skull circle doubles as the headgear: a sack or ninja hood only recolours it, and
        // the skin that should show is painted back afterwards.
        var faceColor = f.Hat switch { Hat.Sack => Color.FromRgb(0x9c8456), Hat.NinjaHood => f.TopColor, _ => f.Skin };
        // ear
        if (f.Hat is not (Hat.Sack or Hat.NinjaHood or Hat.Helmet))
            c.Ellipse(hc + new Vector2(-r * 0.2f, -r * 0.05f), r * 0.18f, r * 0.24f, f.Skin.Shade(0.92f), Line, Ink);
        c.Circle(hc, r, faceColor, Line, Ink);
        if (f.Hat is not (Hat.Sack or Hat.NinjaHood))
            c.Ellipse(hc + new Vector2(-r * 0.2f, -r * 0.05f), r * 0.15f, r * 0.2f, f.Skin.Shade(0.92f), Line * 0.7f, Ink);
        // The slit is centred at 0.12 r, the same height as the eyes in DrawFace; move one and the
        // other must follow.
        if (f.Hat == Hat.NinjaHood)
            c.Capsule(hc + new Vector2(-r * 0.3f, r * 0.12f), hc + new Vector2(r * 0.95f, r * 0.12f), r * 0.2f, r * 0.2f, f.Skin, Line * 0.6f, Ink);
        if (f.Hat == Hat.Sack)
        {
            // stitched seams and a rope at the neck
            Polyline(c, Arc(hc + new Vector2(-r * 0.1f, 0), r * 0.9f, r * 0.9f, Deg(100), Deg(250), 8), 0.012f, Color.FromRgb(0x5a4a2a));
            c.Capsule(hc + new Vector2(-r * 0.9f, -r * 0.75f), hc + new Vector2(r * 0.8f, -r * 0.85f), r * 0.1f, r * 0.1f, Color.FromRgb(0x6b5030), Line * 0.7f, Ink);
            c.Poly(faceColor, Line, Ink, 0.01f, hc + new Vector2(-r * 0.25f, r * 0.9f), hc + new Vector2(r * 0.05f, r * 0.95f), hc + new Vector2(-r * 0.35f, r * 1.35f));
        }
        // Front hair goes under the face, so a fringe cannot hide the eyes, and the hat goes last
        // so that it covers both.
        DrawHairFront(c, f, j);
        DrawFace(c, f, p, hc, r);
        DrawHat(c, f, hc, r);
    }

    private static void DrawFace(Canvas c, FigureRecipe f, in Pose p, Vector2 hc, float r)
    {
        // The figure faces right, so the front eye sits further out. The back eye lies near the
        // middle of the head and is drawn at 0.85 size in the states that use s, which suggests a
        // head turned slightly aside.
        var eyeF = hc + new Vector2(r * 0.5f, r * 0.12f);
        var eyeB = hc + new Vector2(r * 0.08f, r * 0.12f);
        var er = r * 0.12f;
        var eye = f.Eyes;
        var killer = f.Hat == Hat.Sack;
        // The killer's neutral look is the angry one. Only Open is swapped, so a pose that asks
        // for Wide or X still gets it on him.
        var eyes = killer && p.Eyes == Eyes.Open ? Eyes.Angry : p.Eyes;
        foreach (var (e, s) in new[] { (eyeF, 1f), (eyeB, 0.85f) })
        {
            switch (eyes)
            {
                case Eyes.Open:
                    c.Ellipse(e, er * s, er * 1.25f * s, eye);
                    c.Circle(e + new Vector2(er * 0.3f, er * 0.45f), er * 0.35f * s, Color.White);
                    break;
                case Eyes.Wide:
                    c.Circle(e, er * 1.5f * s, Color.White, Line * 0.6f, Ink);
                    c.Circle(e + new Vector2(er * 0.3f, 0), er * 0.6f * s, eye);
                    break;
                case Eyes.Closed:
                    // Angles from 200 to 340 degrees have a negative sine, so the closed lid sags
                    // below the eye centre.
                    Polyline(c, Arc(e, er * 1.1f, er * 0.7f, Deg(200), Deg(340), 5), 0.02f, Ink);
                    break;
                case Eyes.X:
                    c.Line(e - new Vector2(er, er), e + new Vector2(er, er), 0.025f, Ink);
                    c.Line(e + new Vector2(-er, er), e + new Vector2(er, -er), 0.025f, Ink);
                    break;
                case Eyes.Dizzy:
                    c.Ring(e, er * 1.1f * s, 0.018f, Ink);
                    c.Circle(e + new Vector2(er * 0.3f, 0), er * 0.35f, Ink);
                    break;
                case Eyes.Angry:
                    if (killer)
                    {
                        // Order matters here: dark socket, then a glow at quarter opacity, then
                        // the solid iris and a small bright spark. The glow would tint the iris if
                        // it came later.
                        c.Ellipse(e, er * 1.7f * s, er * 1.3f * s, Color.FromRgb(0x140808), Line * 0.5f, Ink);
                        c.Circle(e, er * 1.5f * s, eye.WithAlpha(0.25f));
                        c.Circle(e + new Vector2(er * 0.2f, 0), er * 0.6f * s, eye);
                        c.Circle(e + new Vector2(er * 0.3f, er * 0.2f), er * 0.22f * s, Color.FromRgb(0xffe0a0));
                    }
                    else
                    {
                        c.Circle(e, er * s, eye);
                        // The brow falls from 2.2 er at the back to 1.4 er at the front, which
                        // makes the scowl.
                        c.Line(e + new Vector2(-er * 1.3f, er * 2.2f), e + new Vector2(er * 1.3f, er * 1.4f), 0.025f, Ink);
                    }
                    break;
            }
        }
        if (f.Extras.HasFlag(Extra.Glasses))
        {
            // Lens radii are 0.24 r and 0.216 r, both larger than an open eye, so the eye stays
            // visible inside the ring.
            c.Ring(eyeF, er * 2f, 0.018f, Ink);
            c.Ring(eyeB, er * 1.8f, 0.018f, Ink);
            c.Line(eyeF - new Vector2(er * 2f, 0), eyeB + new Vector2(er * 1.8f, 0), 0.016f, Ink);
        }
        if (f.Extras.HasFlag(Extra.Freckles))
            for (var i = 0; i < 3; i++) c.Circle(hc + new Vector2(r * (0.45f + 0.12f * i), -r * (0.2f + 0.05f * (i % 2))), r * 0.035f, Color.FromRgb(0xb06040));
        // nose
        var nose = hc + new Vector2(r * 0.88f, -r * 0.08f);
        // A clown nose replaces the normal one and shows even on the killer, who otherwise has
        // none because the sack covers it.
        if (f.Extras.HasFlag(Extra.ClownNose)) c.Circle(nose, r * 0.2f, Color.FromRgb(0xe02020), Line, Ink);
        else if (!killer) c.Ellipse(nose, r * 0.12f, r * 0.1f, f.Skin.Shade(0.88f), Line * 0.6f, Ink);
        var mouth = hc + new Vector2(r * 0.45f, -r * 0.45f);
        if (f.Extras.HasFlag(Extra.Beard))
            c.Poly(f.HairColor, Line, Ink, r * 0.1f, hc + new Vector2(-r * 0.15f, -r * 0.2f), hc + new Vector2(r * 0.95f, -r * 0.25f),
                hc + new Vector2(r * 0.6f, -r * 1.05f), hc + new Vector2(r * 0.1f, -r * 1.15f));
        // A beard brings its own moustache. The mouth then drops from -0.45 r to -0.53 r, clear of
        // the moustache, whose lower edge is at -0.37 r. This must happen before the switch below,
        // since each mouth shape is built around that point.
        if (f.Extras.HasFlag(Extra.Mustache) || f.Extras.HasFlag(Extra.Beard))
        {
            c.Ellipse(hc + new Vector2(r * 0.62f, -r * 0.28f), r * 0.24f, r * 0.09f, f.HairColor.Shade(0.9f), Line * 0.5f, Ink);
            mouth += new Vector2(0, -r * 0.08f);
        }
        var mc = killer ? Color.FromRgb(0x3a0808) : Color.FromRgb(0x6a1a22);
        switch (p.Mouth)
        {
            case Mouth.Smile:
                if (killer)
                {
                    // stitched grin
                    Polyline(c, Arc(mouth + new Vector2(0, r * 0.25f), r * 0.45f, r * 0.25f, Deg(200), Deg(330), 6), 0.02f, Ink);
                    for (var i = 0; i < 4; i++)
                    {
                        // Stitches sit at 210, 248, 286 and 324 degrees, inside the 200 to 330 of
                        // the grin. They repeat its centre and radii, so change both together or
                        // the stitches leave the line.
                        var a = Deg(210 + i * 38);
                        var at = mouth + new Vector2(0, r * 0.25f) + new Vector2(MathF.Cos(a) * r * 0.45f, MathF.Sin(a) * r * 0.25f);
                        c.Line(at + new Vector2(0, r * 0.08f), at - new Vector2(0, r * 0.08f), 0.014f, Ink);
                    }
                }
                else Polyline(c, Arc(mouth + new Vector2(0, r * 0.15f), r * 0.25f, r * 0.15f, Deg(210), Deg(330), 5), 0.022f, Ink);
                break;
            case Mouth.Grin:
                // The arc's two ends are level, so closing the half ellipse gives a straight upper
                // edge and a rounded lower one.
                c.Poly(Color.White, Line * 0.6f, Ink, 0.005f, Arc(mouth + new Vector2(0, r * 0.1f), r * 0.32f, r * 0.22f, Deg(180), Deg(360), 8));
                break;
            case Mouth.Open:
                c.Ellipse(mouth, r * 0.13f, r * 0.14f, mc, Line * 0.6f, Ink);
                break;
            case Mouth.O:
                c.Ellipse(mouth, r * 0.12f, r * 0.17f, mc, Line * 0.6f, Ink);
                break;
            case Mouth.Laugh:
            {
                // The opening runs from 0.12 r above the mouth point to 0.26 r below it. The teeth
                // fill 0.1 r down to 0 and the tongue lies lower, both painted after the dark
                // shape so that they show inside it.
                var pts = Arc(mouth + new Vector2(0, r * 0.12f), r * 0.36f, r * 0.38f, Deg(180), Deg(360), 9);
                c.Poly(mc, Line * 0.7f, Ink, 0.005f, pts);
                c.Fill(Color.FromRgb(0xf0ece0), mouth + new Vector2(-r * 0.3f, r * 0.1f), mouth + new Vector2(r * 0.32f, r * 0.1f), mouth + new Vector2(r * 0.28f, r * 0.0f), mouth + new Vector2(-r * 0.26f, r * 0.0f));
                c.Ellipse(mouth + new Vector2(0, -r * 0.12f), r * 0.14f, r * 0.07f, Color.FromRgb(0xd04a5a));
                break;
            }
            case Mouth.Flat:
                c.Line(mouth + new Vector2(-r * 0.2f, 0), mouth + new Vector2(r * 0.2f, 0), 0.022f, Ink);
                break;
            case Mouth.Frown:
                // With the centre lowered by the vertical radius and angles of 30 to 150 degrees,
                // the top of the arc meets the mouth point and the ends turn down.
                Polyline(c, Arc(mouth - new Vector2(0, r * 0.12f), r * 0.22f, r * 0.12f, Deg(30), Deg(150), 5), 0.022f, Ink);
                break;
        }
    }
}
