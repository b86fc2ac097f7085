using System.Numerics;
using Brickwork.Engine.Scenes;
using static Brickwork.Game.Content.Art.Sdf;

namespace Brickwork.Game.Content.Art;

/// <summary>
/// The interface's pictures, drawn in code: white shapes (shaded from white at the top to a little
/// darker at the bottom, details in darker greys, a soft shadow below) that the image's colour tints,
/// and the faces, which carry their own colours. Coordinates run −1..1 across a cell, y up; shapes keep
/// inside ±0.9 so that neighbours in the atlas never bleed into each other, and every shape is a
/// signed distance so that edges are anti-aliased at any cell size.
/// </summary>
public static class SpriteArt
{
    /// <summary>The sprite names the interface uses, in atlas order (<see cref="SpriteNames.All"/>).</summary>
    public static string[] UiNames => SpriteNames.All;

    public static SpriteFit FitOf(string uiName) => uiName == SpriteNames.Bar ? SpriteFit.Slice : SpriteFit.Fit;

    /// <summary>Whether the sprite carries colours of its own (the faces); the rest are greys.</summary>
    public static bool IsColoured(string uiName) => uiName.StartsWith("face-", StringComparison.Ordinal);

    private static readonly Vector2 ShadowOffset = new(0.02f, -0.06f);
    private const float ShadowSoftness = 0.08f;
    private const float ShadowAlpha = 0.3f;

    /// <summary>
    /// The interface sprite <paramref name="index"/> (into <see cref="UiNames"/>) at (u, v), as
    /// premultiplied RGBA; <paramref name="pixel"/> is the size of one texel in sprite units.
    /// </summary>
    public static Vector4 Ui(int index, float u, float v, float pixel)
    {
        var g = new Paint(pixel);
        Painters[index](ref g, new Vector2(u, v));
        return g.Result;
    }

    private delegate void Painter(ref Paint g, Vector2 p);

    // By index into UiNames: the atlas paints cell by cell, so each texel goes straight to its painter.
    private static readonly Painter[] Painters = BuildPainters();

    private static Painter[] BuildPainters()
    {
        var painters = new Painter[UiNames.Length];
        for (int i = 0; i < UiNames.Length; i++)
        {
            painters[i] = UiNames[i] switch
            {
                SpriteNames.Coin => Coin,
                SpriteNames.Gear => Gear,
                SpriteNames.Speaker => Speaker,
                SpriteNames.Vibrate => Vibrate,
                SpriteNames.Slash => Slash,
                SpriteNames.Star => Star,
                SpriteNames.Ring => Ring,
                SpriteNames.Dial => Dial,
                SpriteNames.Arrow => Arrow,
                SpriteNames.Knob => Knob,
                SpriteNames.Bar => Bar,
                SpriteNames.FaceDefault => static (ref Paint g, Vector2 p) => Face(ref g, p, Mood.Default),
                SpriteNames.FaceHappy => static (ref Paint g, Vector2 p) => Face(ref g, p, Mood.Happy),
                SpriteNames.FaceSad => static (ref Paint g, Vector2 p) => Face(ref g, p, Mood.Sad),
                SpriteNames.FaceWorried => static (ref Paint g, Vector2 p) => Face(ref g, p, Mood.Worried),
                SpriteNames.FaceSmile => static (ref Paint g, Vector2 p) => Face(ref g, p, Mood.Smile),
                SpriteNames.FaceStart => static (ref Paint g, Vector2 p) => Face(ref g, p, Mood.Start),
                SpriteNames.Bucket => Bucket,
                SpriteNames.Cement => Sack,
                SpriteNames.Water => Drop,
                SpriteNames.Trowel => Trowel,
                SpriteNames.Hammer => Hammer,
                SpriteNames.Brick => Brick,
                SpriteNames.Hand => Hand,
                SpriteNames.Check => Check,
                SpriteNames.Swipe => Swipe,
                SpriteNames.Stir => Stir,
                _ => throw new InvalidOperationException($"No painter for the sprite \"{UiNames[i]}\"."),
            };
        }
        return painters;
    }

    /// <summary>Layers painted over each other, premultiplied.</summary>
    private struct Paint(float pixel)
    {
        private Vector4 c;

        public readonly Vector4 Result => c;

        public void Fill(float d, Vector3 rgb, float alpha = 1f)
        {
            float a = MathX.Clamp01(0.5f - d / pixel) * alpha;
            if (a <= 0f) return;
            c = new Vector4(rgb * a, a) + c * (1f - a);
        }

        public void Fill(float d, float grey, float alpha = 1f) => Fill(d, new Vector3(grey), alpha);

        /// <summary>A soft dark shadow of a silhouette sampled at the shadow offset.</summary>
        public void Shadow(float d)
        {
            float t = MathX.Clamp01(0.5f - d / (2f * ShadowSoftness));
            float a = t * t * (3f - 2f * t) * ShadowAlpha;
            if (a <= 0f) return;
            c = new Vector4(0f, 0f, 0f, a) + c * (1f - a);
        }
    }

    /// <summary>The shading of the white shapes: full at the top, a little darker at the bottom.</summary>
    private static float Tone(Vector2 p) => 0.84f + 0.16f * MathX.Clamp01((p.Y + 0.85f) / 1.7f);

    private static Vector2 Shadowed(Vector2 p) => p - ShadowOffset;

    private static Vector2 V(float x, float y) => new(x, y);

    // ---- icons ----------------------------------------------------------------------------------

    private static void Coin(ref Paint g, Vector2 p)
    {
        g.Shadow(Circle(Shadowed(p), default, 0.8f));
        float t = Tone(p);
        g.Fill(Circle(p, default, 0.8f), t);
        g.Fill(MathF.Abs(Circle(p, default, 0.63f)) - 0.045f, t * 0.8f);
        g.Fill(Star5(p - V(0f, -0.03f), 0.3f, 0.5f) - 0.05f, t * 0.82f);
    }

    private static float GearShape(Vector2 p)
    {
        const int teeth = 8;
        float sector = 2f * MathF.PI / teeth;
        float a = MathF.Atan2(p.Y, p.X) + sector * 0.5f;
        a = a - MathF.Floor(a / sector) * sector - sector * 0.5f;
        var q = new Vector2(MathF.Cos(a), MathF.Sin(a)) * p.Length();
        float tooth = Box(q, V(0.64f, 0f), V(0.16f, 0.15f), 0.07f);
        float body = SmoothUnion(Circle(p, default, 0.58f), tooth, 0.06f);
        return Subtract(body, Circle(p, default, 0.22f));
    }

    private static void Gear(ref Paint g, Vector2 p)
    {
        g.Shadow(GearShape(Shadowed(p)));
        float t = Tone(p);
        g.Fill(GearShape(p), t);
        g.Fill(Intersect(MathF.Abs(Circle(p, default, 0.41f)) - 0.04f, GearShape(p)), t * 0.8f);
    }

    private static readonly Vector2[] Cone = [V(-0.36f, 0.18f), V(-0.1f, 0.46f), V(-0.1f, -0.46f), V(-0.36f, -0.18f)];

    private static float SpeakerShape(Vector2 p)
    {
        p.X += 0.06f;
        float body = Box(p, V(-0.5f, 0f), V(0.17f, 0.22f), 0.07f);
        float cone = Polygon(p, Cone) - 0.07f;
        float shape = SmoothUnion(body, cone, 0.04f);
        shape = Union(shape, Arc(p, V(-0.12f, 0f), 0.36f, 0f, 44f, 0.07f));
        return Union(shape, Arc(p, V(-0.12f, 0f), 0.64f, 0f, 44f, 0.07f));
    }

    private static void Speaker(ref Paint g, Vector2 p)
    {
        g.Shadow(SpeakerShape(Shadowed(p)));
        g.Fill(SpeakerShape(p), Tone(p));
    }

    private static float PhoneShape(Vector2 p)
    {
        float shape = Box(p, default, V(0.28f, 0.54f), 0.13f);
        for (int side = -1; side <= 1; side += 2)
        {
            float mid = side < 0 ? 180f : 0f;
            shape = Union(shape, Arc(p, default, 0.47f, mid, 24f, 0.055f));
            shape = Union(shape, Arc(p, default, 0.68f, mid, 20f, 0.055f));
        }
        return shape;
    }

    private static void Vibrate(ref Paint g, Vector2 p)
    {
        g.Shadow(PhoneShape(Shadowed(p)));
        float t = Tone(p);
        g.Fill(PhoneShape(p), t);
        g.Fill(Box(p, V(0f, 0.05f), V(0.19f, 0.37f), 0.05f), t * 0.74f);
        g.Fill(Circle(p, V(0f, -0.44f), 0.045f), t * 0.74f);
    }

    private static void Slash(ref Paint g, Vector2 p)
    {
        // A dark rim keeps the strike readable over an icon of the same colour.
        var a = V(-0.62f, 0.62f);
        var b = V(0.62f, -0.62f);
        g.Fill(Segment(p, a, b, 0.17f), 0.12f, 0.85f);
        g.Fill(Segment(p, a, b, 0.1f), Tone(p));
    }

    private static float StarShape(Vector2 p) => Star5(p - V(0f, -0.05f), 0.74f, 0.48f) - 0.1f;

    private static void Star(ref Paint g, Vector2 p)
    {
        g.Shadow(StarShape(Shadowed(p)));
        float t = Tone(p);
        g.Fill(StarShape(p), t);
        g.Fill(Star5(p - V(0f, -0.05f), 0.42f, 0.48f) - 0.05f, t * 0.9f);
    }

    private static void Ring(ref Paint g, Vector2 p)
    {
        // No shadow: a ring is a gauge drawn over its own track, often only partly filled.
        float t = Tone(p);
        g.Fill(MathF.Abs(Circle(p, default, 0.7f)) - 0.14f, t);
    }

    private static void Dial(ref Paint g, Vector2 p)
    {
        g.Shadow(Circle(Shadowed(p), default, 0.8f));
        float t = Tone(p);
        g.Fill(Circle(p, default, 0.8f), t);
        g.Fill(MathF.Abs(Circle(p, default, 0.73f)) - 0.025f, t * 0.72f);
        // Ticks from left to right over the top, every 30 degrees; the ends and the middle longer.
        for (int i = 0; i <= 8; i++)
        {
            float deg = 210f - i * 30f;
            var (s, c) = MathF.SinCos(deg * MathX.Deg2Rad);
            var dir = new Vector2(c, s);
            float inner = i % 4 == 0 ? 0.47f : 0.55f;
            g.Fill(Segment(p, dir * inner, dir * 0.63f, 0.035f), t * 0.55f);
        }
    }

    private static readonly Vector2[] Needle = [V(0f, 0.78f), V(0.1f, 0.02f), V(0f, -0.24f), V(-0.1f, 0.02f)];

    /// <summary>The needle points up from the centre of its cell: turn it about the centre of the dial it sits on.</summary>
    private static float NeedleShape(Vector2 p) => SmoothUnion(Polygon(p, Needle) - 0.03f, Circle(p, default, 0.16f), 0.04f);

    private static void Arrow(ref Paint g, Vector2 p)
    {
        g.Shadow(NeedleShape(Shadowed(p)));
        float t = Tone(p);
        g.Fill(NeedleShape(p), t);
        g.Fill(Circle(p, default, 0.055f), t * 0.7f);
    }

    private static readonly Vector2[] SwipeHead = [V(0.8f, 0f), V(0.1f, 0.54f), V(0.1f, -0.54f)];

    /// <summary>
    /// A bold arrow across its cell, pointing right (+x): a shaft and a head, to show which way to swipe.
    /// It is turned to every side, so it is lit evenly and its shadow is a soft rim all round, where the
    /// other icons' shadows fall below them.
    /// </summary>
    private static float SwipeShape(Vector2 p) =>
        SmoothUnion(Box(p, V(-0.34f, 0f), V(0.48f, 0.16f), 0.1f), Polygon(p, SwipeHead) - 0.06f, 0.05f);

    private static void Swipe(ref Paint g, Vector2 p)
    {
        float shape = SwipeShape(p);
        g.Shadow(shape - 0.02f);
        g.Fill(shape, 0.93f);
        // A darker line along the shaft into the head, as the other icons carry their details.
        g.Fill(Segment(p, V(-0.66f, 0f), V(0.34f, 0f), 0.035f), 0.93f * 0.82f);
    }

    // The circular arrow: a bold ring from its tail at the bottom round counter-clockwise to a head,
    // three quarters of the way, the head's tip on the ring.
    private const float StirRadius = 0.6f, StirTail = -90f, StirHeadBase = 160f, StirHeadTip = 192f;

    private static readonly Vector2[] StirHead =
    [
        Polar(StirRadius + 0.24f, StirHeadBase), Polar(StirRadius, StirHeadTip), Polar(StirRadius - 0.24f, StirHeadBase),
    ];

    private static Vector2 Polar(float r, float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * MathX.Deg2Rad);
        return new Vector2(c * r, s * r);
    }

    /// <summary>
    /// A bold circular arrow round the middle of its cell, pointing counter-clockwise: turned that way
    /// it chases its own head, to show a stirring motion. It spins, so it is lit evenly, as "swipe" is.
    /// </summary>
    private static float StirShape(Vector2 p)
    {
        const float mid = (StirTail + StirHeadBase) / 2, half = (StirHeadBase - StirTail) / 2;
        return SmoothUnion(Arc(p, default, StirRadius, mid, half, 0.13f), Polygon(p, StirHead) - 0.04f, 0.04f);
    }

    private static void Stir(ref Paint g, Vector2 p)
    {
        float shape = StirShape(p);
        g.Shadow(shape - 0.02f);
        g.Fill(shape, 0.93f);
        // A darker line along the ring into the head, as on the swipe arrow.
        const float end = StirHeadBase + 8f, mid = (StirTail + end) / 2, half = (end - StirTail) / 2;
        g.Fill(Arc(p, default, StirRadius, mid, half, 0.03f), 0.93f * 0.82f);
    }

    private static void Knob(ref Paint g, Vector2 p)
    {
        g.Shadow(Circle(Shadowed(p), default, 0.78f));
        float t = Tone(p);
        g.Fill(Circle(p, default, 0.78f), t);
        g.Fill(Circle(p, default, 0.5f), Tone(V(p.X, -p.Y)) * 0.94f);
        g.Fill(MathF.Abs(Circle(p, default, 0.5f)) - 0.025f, t * 0.82f);
    }

    private static void Bar(ref Paint g, Vector2 p)
    {
        // A pill whose caps are the cell's halves (see SpriteFit.Slice); a gloss band along the top.
        float shade = 0.8f + 0.14f * MathX.Clamp01((p.Y + 0.94f) / 1.88f);
        g.Fill(Circle(p, default, 0.94f), shade);
        g.Fill(Segment(p, V(-0.42f, 0.5f), V(0.42f, 0.5f), 0.2f), 1f, 0.9f);
    }

    private static float CheckShape(Vector2 p) =>
        Union(Segment(p, V(-0.56f, 0.02f), V(-0.16f, -0.4f), 0.14f), Segment(p, V(-0.16f, -0.4f), V(0.6f, 0.48f), 0.14f));

    private static void Check(ref Paint g, Vector2 p)
    {
        g.Shadow(CheckShape(Shadowed(p)));
        g.Fill(CheckShape(p), Tone(p));
    }

    // ---- building things ------------------------------------------------------------------------

    private static readonly Vector2[] Pail = [V(-0.52f, 0.3f), V(0.52f, 0.3f), V(0.38f, -0.7f), V(-0.38f, -0.7f)];

    private static float BucketShape(Vector2 p)
    {
        float body = Polygon(p, Pail) - 0.08f;
        float rim = Box(p, V(0f, 0.33f), V(0.68f, 0.1f), 0.08f);
        float handle = Arc(p, V(0f, 0.33f), 0.52f, 90f, 76f, 0.05f);
        return Union(Union(body, rim), handle);
    }

    private static void Bucket(ref Paint g, Vector2 p)
    {
        g.Shadow(BucketShape(Shadowed(p)));
        float t = Tone(p);
        g.Fill(BucketShape(p), t);
        float body = Polygon(p, Pail) - 0.08f;
        g.Fill(Intersect(body, MathF.Abs(p.Y + 0.2f) - 0.05f), t * 0.8f);
        g.Fill(MathF.Abs(Box(p, V(0f, 0.33f), V(0.68f, 0.1f), 0.08f)) - 0.02f, t * 0.85f);
    }

    private static readonly Vector2[] SackBody = [V(-0.46f, 0.32f), V(0.46f, 0.32f), V(0.56f, -0.66f), V(-0.56f, -0.66f)];
    private static readonly Vector2[] SackTop = [V(-0.2f, 0.48f), V(0.2f, 0.48f), V(0.38f, 0.74f), V(-0.38f, 0.74f)];

    private static float SackShape(Vector2 p)
    {
        float body = Polygon(p, SackBody) - 0.16f;
        float neck = Box(p, V(0f, 0.46f), V(0.24f, 0.1f), 0.06f);
        float top = Polygon(p, SackTop) - 0.07f;
        return SmoothUnion(SmoothUnion(body, neck, 0.06f), top, 0.04f);
    }

    private static void Sack(ref Paint g, Vector2 p)
    {
        g.Shadow(SackShape(Shadowed(p)));
        float t = Tone(p);
        g.Fill(SackShape(p), t);
        g.Fill(Box(p, V(0f, 0.47f), V(0.26f, 0.065f), 0.05f), t * 0.72f);
        g.Fill(Box(p, V(0f, -0.2f), V(0.34f, 0.2f), 0.07f), t * 0.8f);
        g.Fill(Segment(p, V(-0.18f, -0.2f), V(0.18f, -0.2f), 0.045f), t * 0.95f);
    }

    private static float DropShape(Vector2 p) => TaperedCapsule(p, V(0f, -0.3f), 0.5f, 0.03f, 1.08f);

    private static void Drop(ref Paint g, Vector2 p)
    {
        g.Shadow(DropShape(Shadowed(p)));
        g.Fill(DropShape(p), Tone(p) * 0.9f);
        g.Fill(Intersect(Arc(p, V(0f, -0.3f), 0.33f, 168f, 38f, 0.055f), DropShape(p)), 1f);
    }

    private static readonly Vector2[] Blade = [V(0f, 0.8f), V(0.3f, -0.02f), V(-0.3f, -0.02f)];

    private static float TrowelShape(Vector2 p, out float handle)
    {
        var q = Turn(p, -35f) - V(0f, 0.06f);
        float blade = Polygon(q, Blade) - 0.07f;
        float tang = Segment(q, V(0f, -0.05f), V(0f, -0.3f), 0.05f);
        handle = Segment(q, V(0f, -0.36f), V(0f, -0.78f), 0.12f);
        return Union(Union(blade, tang), handle);
    }

    private static void Trowel(ref Paint g, Vector2 p)
    {
        g.Shadow(TrowelShape(Shadowed(p), out _));
        float t = Tone(p);
        g.Fill(TrowelShape(p, out float handle), t);
        g.Fill(handle, t * 0.76f);
    }

    private static float HammerShape(Vector2 p, out float handle, out float grip)
    {
        var q = Turn(p, 30f) - V(0f, 0.04f);
        float head = Box(q, V(0f, 0.5f), V(0.5f, 0.17f), 0.08f);
        handle = Segment(q, V(0f, 0.36f), V(0f, -0.74f), 0.1f);
        grip = Segment(q, V(0f, -0.36f), V(0f, -0.74f), 0.12f);
        return Union(Union(head, handle), grip);
    }

    private static void Hammer(ref Paint g, Vector2 p)
    {
        g.Shadow(HammerShape(Shadowed(p), out _, out _));
        float t = Tone(p);
        g.Fill(HammerShape(p, out float handle, out float grip), t);
        g.Fill(handle, t * 0.82f);
        g.Fill(grip, t * 0.68f);
    }

    private static void Brick(ref Paint g, Vector2 p)
    {
        float body = Box(p, default, V(0.84f, 0.42f), 0.12f);
        g.Shadow(Box(Shadowed(p), default, V(0.84f, 0.42f), 0.12f));
        float t = Tone(p);
        g.Fill(body, t * 0.92f);
        // A bevel: a lit strip along the top, a darker one along the bottom.
        g.Fill(Intersect(body, 0.24f - p.Y), 1f);
        g.Fill(Intersect(body, p.Y + 0.26f), t * 0.76f);
    }

    /// <summary>The fingertip is at the top centre of the cell: place the hand's rectangle so that it touches the target.</summary>
    private static float HandShape(Vector2 p)
    {
        p -= HandLift;
        float finger = Segment(p, V(0f, -0.1f), V(0f, 0.66f), 0.13f);
        float palm = Box(p, V(0.18f, -0.36f), V(0.3f, 0.3f), 0.2f);
        float shape = SmoothUnion(finger, palm, 0.05f);
        // Three folded fingers make knuckles down the palm's side.
        for (int i = 0; i < 3; i++) shape = SmoothUnion(shape, Knuckle(p, i), 0.03f);
        float thumb = Segment(p, V(-0.06f, -0.34f), V(-0.36f, -0.12f), 0.11f);
        shape = SmoothUnion(shape, thumb, 0.05f);
        return Union(shape, Box(p, V(0.16f, -0.76f), V(0.28f, 0.08f), 0.05f));
    }

    private static readonly Vector2 HandLift = new(0f, 0.05f);

    private static float Knuckle(Vector2 p, int i)
    {
        float y = -0.08f - i * 0.2f;
        return Segment(p, V(0.14f, y), V(0.38f, y), 0.1f);
    }

    private static void Hand(ref Paint g, Vector2 p)
    {
        g.Shadow(HandShape(Shadowed(p)));
        float t = Tone(p);
        g.Fill(HandShape(p), t);
        p -= HandLift;
        for (int i = 0; i < 2; i++)
        {
            float y = -0.18f - i * 0.2f;
            g.Fill(Segment(p, V(0.2f, y), V(0.46f, y), 0.022f), t * 0.74f);
        }
        g.Fill(Box(p, V(0.16f, -0.76f), V(0.28f, 0.08f), 0.05f), t * 0.78f);
    }

    // ---- faces ----------------------------------------------------------------------------------

    private enum Mood { Default, Happy, Sad, Worried, Smile, Start }

    private static readonly Vector3 FaceTop = new(1f, 0.84f, 0.3f);
    private static readonly Vector3 FaceBottom = new(0.98f, 0.6f, 0.14f);
    private static readonly Vector3 FaceRim = new(0.8f, 0.44f, 0.08f);
    private static readonly Vector3 Feature = new(0.34f, 0.18f, 0.08f);
    private static readonly Vector3 Cheek = new(1f, 0.45f, 0.4f);
    private static readonly Vector3 Tongue = new(0.95f, 0.38f, 0.38f);
    private static readonly Vector3 Tear = new(0.45f, 0.76f, 1f);

    private static void Face(ref Paint g, Vector2 p, Mood mood)
    {
        const float r = 0.8f;
        g.Shadow(Circle(Shadowed(p), default, r));
        float k = MathX.Clamp01((p.Y + r) / (2f * r));
        g.Fill(Circle(p, default, r), Vector3.Lerp(FaceBottom, FaceTop, k));
        g.Fill(MathF.Abs(Circle(p, default, r - 0.025f)) - 0.025f, FaceRim);
        // A soft shine at the top left.
        g.Fill(Ellipse(p, V(-0.3f, 0.46f), V(0.2f, 0.11f)), Vector3.One, 0.35f);

        var eyeL = V(-0.28f, 0.14f);
        var eyeR = V(0.28f, 0.14f);
        switch (mood)
        {
            case Mood.Default:
                // Big round eyes with a glint, a small content smile.
                Eyes(ref g, p, eyeL, eyeR, V(0.1f, 0.14f), glint: true);
                g.Fill(Arc(p, V(0f, 0.02f), 0.36f, -90f, 34f, 0.05f), Feature);
                break;
            case Mood.Smile:
                Eyes(ref g, p, eyeL, eyeR, V(0.075f, 0.1f), glint: false);
                Cheeks(ref g, p);
                g.Fill(Arc(p, V(0f, 0.08f), 0.46f, -90f, 50f, 0.055f), Feature);
                break;
            case Mood.Happy:
                // Eyes shut with joy, a wide open laugh with a tongue.
                g.Fill(Arc(p, eyeL + V(0f, -0.02f), 0.12f, 90f, 70f, 0.045f), Feature);
                g.Fill(Arc(p, eyeR + V(0f, -0.02f), 0.12f, 90f, 70f, 0.045f), Feature);
                Cheeks(ref g, p);
                float mouth = Intersect(Circle(p, V(0f, -0.1f), 0.42f), p.Y + 0.1f) - 0.02f;
                g.Fill(mouth, Feature);
                g.Fill(Intersect(mouth + 0.03f, Circle(p, V(0f, -0.5f), 0.2f)), Tongue);
                break;
            case Mood.Start:
                // Ready, neither glad nor worried: a level mouth.
                Eyes(ref g, p, eyeL, eyeR, V(0.08f, 0.11f), glint: false);
                g.Fill(Segment(p, V(-0.2f, -0.3f), V(0.2f, -0.3f), 0.05f), Feature);
                break;
            case Mood.Worried:
                // Brows up in the middle, a wavering mouth, a drop of sweat.
                Eyes(ref g, p, eyeL, eyeR, V(0.085f, 0.12f), glint: true);
                g.Fill(Segment(p, V(-0.42f, 0.34f), V(-0.16f, 0.42f), 0.04f), Feature);
                g.Fill(Segment(p, V(0.42f, 0.34f), V(0.16f, 0.42f), 0.04f), Feature);
                g.Fill(Wave(p, -0.34f, 0.26f, 0.045f, 0.045f), Feature);
                g.Fill(TaperedCapsule(p, V(0.6f, 0.24f), 0.09f, 0.01f, 0.2f), Tear);
                break;
            case Mood.Sad:
                // Brows down at the outside, a frown, a tear.
                Eyes(ref g, p, eyeL, eyeR, V(0.075f, 0.1f), glint: false);
                g.Fill(Segment(p, V(-0.44f, 0.3f), V(-0.18f, 0.38f), 0.04f), Feature);
                g.Fill(Segment(p, V(0.44f, 0.3f), V(0.18f, 0.38f), 0.04f), Feature);
                g.Fill(Arc(p, V(0f, -0.56f), 0.3f, 90f, 48f, 0.05f), Feature);
                g.Fill(TaperedCapsule(p, V(-0.3f, -0.12f), 0.08f, 0.01f, 0.18f), Tear);
                break;
        }
    }

    private static void Eyes(ref Paint g, Vector2 p, Vector2 left, Vector2 right, Vector2 radii, bool glint)
    {
        g.Fill(Ellipse(p, left, radii), Feature);
        g.Fill(Ellipse(p, right, radii), Feature);
        if (!glint) return;
        var at = V(radii.X * 0.35f, radii.Y * 0.4f);
        g.Fill(Circle(p, left + at, radii.X * 0.38f), Vector3.One);
        g.Fill(Circle(p, right + at, radii.X * 0.38f), Vector3.One);
    }

    private static void Cheeks(ref Paint g, Vector2 p)
    {
        g.Fill(Ellipse(p, V(-0.5f, -0.12f), V(0.13f, 0.08f)), Cheek, 0.45f);
        g.Fill(Ellipse(p, V(0.5f, -0.12f), V(0.13f, 0.08f)), Cheek, 0.45f);
    }

    /// <summary>A wavy stroke along y = <paramref name="y"/> over |x| ≤ <paramref name="halfWidth"/>.</summary>
    private static float Wave(Vector2 p, float y, float halfWidth, float amplitude, float width)
    {
        const float k = 2.5f * MathF.PI; // one and a quarter waves across
        float x = Math.Clamp(p.X, -halfWidth, halfWidth);
        float f = y + amplitude * MathF.Sin(k * x / halfWidth);
        float slope = amplitude * k / halfWidth * MathF.Cos(k * x / halfWidth);
        float dy = (p.Y - f) / MathF.Sqrt(1f + slope * slope);
        float dx = p.X - x;
        return MathF.Sqrt(dx * dx + dy * dy) - width;
    }
}
