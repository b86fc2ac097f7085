using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// The look of the stage objects: bright, soft, toy-like colours and the few helpers the builders
/// share to put a mesh on an object. Built while a scene is built, never per frame.
/// </summary>
internal static class StageLook
{
    public static readonly Color Mortar = Color.FromHex("#C4BEB2");
    public static readonly Color MortarWet = Color.FromHex("#8E8A84");
    public static readonly Color WaterBlue = Color.FromHex("#4FA3E0");
    public static readonly Color CementPale = Color.FromHex("#DAD5CA");
    public static readonly Color Steel = Color.FromHex("#B9C3CC");
    public static readonly Color DarkSteel = Color.FromHex("#7D8893");
    public static readonly Color Wood = Color.FromHex("#C08A4F");
    public static readonly Color Kraft = Color.FromHex("#D9B77E");
    public static readonly Color PlasticBlue = Color.FromHex("#3F86D6");
    public static readonly Color Rubber = Color.FromHex("#44403C");
    public static readonly Color Gold = Color.FromHex("#F2B632");
    // Seen through, over red bricks: a green this strong stays green there rather than turning khaki.
    public static readonly Color MarkGreen = Color.FromHex("#22F06A");
    public static readonly Color Pallet = Color.FromHex("#B98B58");

    /// <summary>Mortar fresh from the bucket: a shade darker than it dries on the wall.</summary>
    public static Color Wet(Color mortar) => new(mortar.R * 0.84f, mortar.G * 0.84f, mortar.B * 0.85f, mortar.A);

    public static Material Lit(string name, Color color, float smoothness = 0.2f) => new(name, color) { Smoothness = smoothness };

    public static Material Ghost(string name, Color color) => new(name, color, MaterialMode.Ghost);

    /// <summary>A child object showing <paramref name="mesh"/> at a local pose.</summary>
    public static MeshRenderer Solid(string name, GameObject parent, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        if (rotation is { } r) go.Transform.LocalRotation = r;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
        return mr;
    }

    /// <summary>An empty object at a world pose (an anchor, a pose, a pivot).</summary>
    public static GameObject Empty(string name, Vector3 position, Quaternion? rotation = null, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        if (parent == null)
        {
            go.Transform.Position = position;
            if (rotation is { } r) go.Transform.Rotation = r;
        }
        else
        {
            go.Transform.LocalPosition = position;
            if (rotation is { } r) go.Transform.LocalRotation = r;
        }
        return go;
    }

    /// <summary>A trigger box that relays or receives contacts; on the ignore layer, so it never takes a press.</summary>
    public static BoxCollider Trigger(string name, GameObject parent, string tag, Vector3 center, Vector3 size)
    {
        var go = new GameObject(name, parent) { Tag = tag, Layer = Physics.IgnoreRaycastLayer };
        var c = go.AddComponent<BoxCollider>();
        c.IsTrigger = true;
        c.Center = center;
        c.Size = size;
        return c;
    }

    /// <summary>A trigger (as <see cref="Trigger"/>) whose contact with a target runs the step the contact stored (<see cref="BrikController.endmove"/>).</summary>
    public static GameObject Relay(GameObject parent, string tag, Vector3 center, Vector3 size)
    {
        var relay = Trigger("Relay", parent, tag, center, size).GameObject;
        relay.AddComponent<CollisionDetect>().eventEnd.AddListener(() => BrikController.mc_this.MoveMasterokInPhantomMasterok());
        return relay;
    }

    /// <summary>A box collider the pointer can press and drag; off until a stage switches it on when <paramref name="enabled"/> is false.</summary>
    public static BoxCollider Grip(GameObject go, Vector3 center, Vector3 size, bool enabled)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
        c.Enabled = enabled;
        return c;
    }

    /// <summary>A player that plays only when the game asks (no default clip on enable).</summary>
    public static AnimationPlayer Player(GameObject go, params AnimationClip[] clips)
    {
        var p = go.AddComponent<AnimationPlayer>();
        p.PlayAutomatically = false;
        foreach (var c in clips) p.AddClip(c);
        return p;
    }

    public static Quaternion AxisAngle(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathX.Deg2Rad);

    public static Quaternion Yaw(float degrees) => AxisAngle(Vector3.UnitY, degrees);

    /// <summary>
    /// <paramref name="mesh"/> painted <paramref name="colour"/> in its vertex colours (its arrays
    /// shared), so that parts of different colours merge into one mesh drawn in one call.
    /// </summary>
    public static Mesh Tinted(Mesh mesh, Color colour)
    {
        var colours = new Color[mesh.VertexCount];
        Array.Fill(colours, colour);
        return new Mesh(mesh.Name, mesh.Positions, mesh.Normals, mesh.Uvs, mesh.Indices, colours);
    }

    /// <summary>A part for <see cref="MeshBuilder.Combine"/>: a mesh painted one colour at a pose.</summary>
    public static (Mesh, Matrix4x4) Part(Mesh mesh, Color colour, Vector3 position, Quaternion? rotation = null, Vector3? scale = null) =>
        (Tinted(mesh, colour), Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position));

    /// <summary>A small, repeatable colour wobble around <paramref name="c"/> (so bricks differ a little).</summary>
    public static Color Vary(Color c, int seed, float amount)
    {
        uint h = (uint)seed * 2654435761u;
        float a = ((h >> 8) & 0xFF) / 255f - 0.5f;
        float b = ((h >> 16) & 0xFF) / 255f - 0.5f;
        float light = 1 + a * amount * 2;
        return new Color(Math.Clamp(c.R * light + b * amount * 0.5f, 0, 1), Math.Clamp(c.G * light, 0, 1), Math.Clamp(c.B * light - b * amount * 0.3f, 0, 1), c.A);
    }

    /// <summary>A soft burst of <paramref name="count"/> particles, played by code or on enable.</summary>
    public static ParticleEffect Burst(string name, GameObject parent, Vector3 position, ParticleSprite sprite, Color color, int count, bool playOnEnable = false)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        var fx = go.AddComponent<ParticleEffect>();
        fx.Sprite = sprite;
        fx.Duration = 0.5f;
        fx.RateOverTime = 0;
        fx.Bursts = [new ParticleBurst(0f, count)];
        fx.Lifetime = 0.7f;
        fx.LifetimeRandomness = 0.3f;
        fx.StartSpeed = 1.2f;
        fx.SpeedRandomness = 0.5f;
        fx.SpreadAngle = 60f;
        fx.StartColor = color;
        fx.EndColor = color.WithAlpha(0);
        fx.StartSize = 0.05f;
        fx.EndSize = 0.02f;
        fx.Gravity = 3f;
        fx.PlayOnEnable = playOnEnable;
        return fx;
    }
}
