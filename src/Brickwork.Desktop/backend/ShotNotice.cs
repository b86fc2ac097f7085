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
    // The note's words as the last shot gave them (the interface's language then), pinned for raylib.
    private GCHandle text;
    private string note = "";
    private float age = float.PositiveInfinity;
    private bool pending;

    /// <summary>A shot was written this frame: the notice, saying <paramref name="words"/>, shows from the next.</summary>
    public void Shot(string words)
    {
        pending = true;
        if (words == note && text.IsAllocated) return;
        if (text.IsAllocated) text.Free();
        note = words;
        text = GCHandle.Alloc(System.Text.Encoding.UTF8.GetBytes(words + "\0"), GCHandleType.Pinned);
    }

    /// <summary>What the note says (the last shot's words).</summary>
    public string Note => note;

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
        if (note <= 0f || width <= 0 || height <= 0 || !text.IsAllocated) return;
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
