using Brickwork.Engine.Audio;
using Brickwork.Game.Content.Sound;

namespace Brickwork.Game.Tests.Sound;

/// <summary>The clips under test, by kind name, with "Music" for the tune.</summary>
internal static class Clips
{
    public const string Music = "Music";

    public static IReadOnlyList<AudioClip> Of(string name) =>
        name == Music ? [SoundLibrary.Shared.Music] : SoundLibrary.Shared.Get(name);

    public static TheoryData<string> Everything() =>
        new(SoundLibrary.KindNames.Append(Music));

    /// <summary>The kinds the effect channel loops, and the music.</summary>
    public static TheoryData<string> Loops() =>
        new(SoundLibrary.WaterPouring, SoundLibrary.CementPouring, SoundLibrary.Mixing, SoundLibrary.Spread, Music);

    public static TheoryData<string> OneShots() =>
        new(SoundLibrary.GetCement, SoundLibrary.PutingRastvor, SoundLibrary.BrickPaste, SoundLibrary.BricksKnocking, SoundLibrary.WinSound);
}
