using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brickwork.Desktop.Backend;

/// <summary>
/// What F12 shows once its screenshot is written: a short white flash over the window, like a
/// camera's, and a note at the top that the picture was saved, which fades after a moment. Both start
/// in the frame after the shot, so the picture itself never holds them.
/// </summary>
internal sealed unsafe class ShotNotice : IDisposable
{
    public const float FlashSeconds = 0.25f, FlashPeak = 0.6f;
    public const float NoteSeconds = 1.6f, NoteFade = 0.4f;
    public const string Note = "Screenshot saved";

    private readonly GCHandle text = GCHandle.Alloc(System.Text.Encoding.UTF8.GetBytes(Note + "\0"), GCHandleType.Pinned);
    private float age = float.PositiveInfinity;
    private bool pending;

    /// <summary>A shot was written this frame: the notice shows from the next.</summary>
    public void Shot() => pending = true;

    /// <summary>The flash's opacity now (0 when none shows).</summary>
    public float Flash => age < FlashSeconds ? FlashPeak * (1f - age / FlashSeconds) : 0f;

    /// <summary>The note's opacity now (0 when none shows).</summary>
    public float NoteOpacity => age < NoteSeconds ? MathF.Min(1f, (NoteSeconds - age) / NoteFade) : 0f;

    /// <summary>Draws over everything (inside BeginDrawing, after the interface), then lets <paramref name="dt"/> real seconds pass.</summary>
    public void Draw(int width, int height, float dt, Font font)
    {
        if (pending)
        {
            pending = false;
            age = 0f;
            return; // the frame of the shot itself stays clean
        }
        if (!(age < NoteSeconds)) return;
        float flash = Flash, note = NoteOpacity;
        age += dt;
        if (flash > 0f) Raylib.DrawRectangle(0, 0, width, height, new Color(255, 255, 255, (int)(flash * 255)));
        if (note <= 0f || width <= 0 || height <= 0) return;
        float size = MathF.Max(16f, MathF.Min(width, height) * 0.04f);
        var s = (sbyte*)text.AddrOfPinnedObject();
        var m = Raylib.MeasureTextEx(font, s, size, 0f);
        float padX = size * 0.8f, padY = size * 0.4f;
        var box = new Rectangle((width - m.X) / 2 - padX, height * 0.14f, m.X + 2 * padX, m.Y + 2 * padY);
        Raylib.DrawRectangleRounded(box, 0.5f, 8, new Color(59, 47, 42, (int)(note * 220)));
        Raylib.DrawTextEx(font, s, new Vector2(box.X + padX, box.Y + padY), size, 0f, new Color(255, 246, 232, (int)(note * 255)));
    }

    public void Dispose()
    {
        if (text.IsAllocated) text.Free();
    }
}
