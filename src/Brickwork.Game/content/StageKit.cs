/*
 * Gives stage builders short calls for making objects, colliders, clip players, animation keys and
 * particle effects. The object helpers create or extend a GameObject, set it up and return the
 * part a caller is likely to adjust next. Burst and Stream both build on Empty and differ in how
 * they emit: one puff against a steady flow. Apart from the fixed colours the class keeps no
 * state, so calls can come in any order.
 */
using System.Numerics;
using Brickwork.Engine;

namespace Brickwork.Game.Content;

/// <summary>Small helpers the stage builders share: meshes on objects, materials, clips with eased keys.</summary>
internal static class StageKit
{
    public static readonly Color BrickRed = Color.FromHex("#B5533C");
    public static readonly Color MortarGrey = Color.FromHex("#A39A8C");
    /// <summary>
    /// The alpha below 1 lets what lies behind the mark show through when it is drawn with a
    /// blending material.
    /// </summary>
    public static readonly Color MarkGreen = Color.FromHex("#5BD16A").WithAlpha(0.55f);
    public static readonly Color GhostBrick = Color.FromHex("#FFF1C9").WithAlpha(0.45f);
    public static readonly Color Steel = Color.FromHex("#B8C2CC");
    public static readonly Color Wood = Color.FromHex("#9A6B3F");

    /// <summary>
    /// Places a mesh in the parent's space, or in the world when parent is null. Each call makes
    /// its own material, so recolouring one object leaves the others alone.
    /// </summary>
    public static GameObject Solid(string name, GameObject? parent, Mesh mesh, Color color, Vector3 localPos, MaterialMode mode = MaterialMode.Lit)
    {
        var go = parent == null ? new GameObject(name) : new GameObject(name, parent);
        go.Transform.LocalPosition = localPos;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(name, color, mode);
        // A ghost only hints at where something goes, so it must not darken the scene like a real
        // object.
        if (mode == MaterialMode.Ghost) r.CastShadows = false;
        return go;
    }

    public static GameObject Empty(string name, GameObject? parent, Vector3 localPos)
    {
        var go = parent == null ? new GameObject(name) : new GameObject(name, parent);
        go.Transform.LocalPosition = localPos;
        return go;
    }

    /// <summary>
    /// Size and centre are in the object's own space. Pass enabled: false for a collider that a
    /// later stage switches on.
    /// </summary>
    public static BoxCollider Box(GameObject go, Vector3 size, Vector3 centre = default, bool trigger = false, bool enabled = true)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = centre;
        c.IsTrigger = trigger;
        c.Enabled = enabled;
        return c;
    }

    /// <summary>A player that plays only what the game asks for (no default clip on enable).</summary>
    public static AnimationPlayer Player(GameObject go, params AnimationClip[] clips)
    {
        var p = go.AddComponent<AnimationPlayer>();
        p.PlayAutomatically = false;
        foreach (var c in clips) p.AddClip(c);
        return p;
    }

    /// <summary>
    /// The three K overloads differ only in value type, so the compiler picks position, rotation or
    /// number keys from the argument.
    /// </summary>
    public static Key<Vector3> K(float t, Vector3 v) => new(t, v);

    public static Key<Quaternion> K(float t, Quaternion q) => new(t, q);

    public static Key<float> K(float t, float v) => new(t, v);

    public static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// With a zero rate, all particles come from the single burst at time 0. Each shrinks to 60% of
    /// its size while fading out, so 0.05 ends at 0.03 and nothing vanishes abruptly.
    /// </summary>
    public static ParticleEffect Burst(GameObject parent, string name, Vector3 localPos, ParticleSprite sprite, Color colour, int count, float speed, float size)
    {
        var go = Empty(name, parent, localPos);
        var fx = go.AddComponent<ParticleEffect>();
        fx.Sprite = sprite;
        fx.Duration = 0.5f;
        fx.RateOverTime = 0;
        fx.Bursts = new[] { new ParticleBurst(0f, count) };
        fx.Lifetime = 1.1f;
        fx.StartSpeed = speed;
        fx.SpreadAngle = 50f;
        fx.Gravity = 1.5f;
        fx.StartSize = size;
        fx.EndSize = size * 0.6f;
        fx.StartColor = colour;
        fx.EndColor = colour.WithAlpha(0f);
        return fx;
    }

    /// <summary>
    /// Loops until stopped. At 60 particles a second living 0.5 s each, about 30 are in the air at
    /// once; raising either number raises that count.
    /// </summary>
    public static ParticleEffect Stream(GameObject parent, string name, Vector3 localPos, Vector3 direction, Color colour, float size)
    {
        var go = Empty(name, parent, localPos);
        var fx = go.AddComponent<ParticleEffect>();
        fx.Sprite = ParticleSprite.SoftDot;
        fx.Loop = true;
        fx.RateOverTime = 60f;
        fx.Direction = direction;
        fx.SpreadAngle = 12f;
        fx.Lifetime = 0.5f;
        fx.StartSpeed = 1.2f;
        fx.Gravity = 6f;
        fx.StartSize = size;
        fx.EndSize = size * 0.7f;
        fx.StartColor = colour;
        fx.EndColor = colour.WithAlpha(0.3f);
        return fx;
    }
}
