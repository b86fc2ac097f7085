using System.Numerics;
using Brickwork.Game.Content.Art;

namespace Brickwork.Desktop.Backend;

/// <summary>Where a sprite sits in the atlas (u0, v0, u1, v1; v down) and how it fills an image.</summary>
internal readonly record struct SpriteCell(Vector4 Uv, SpriteFit Fit);
