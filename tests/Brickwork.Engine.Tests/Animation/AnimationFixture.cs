using Brickwork.Engine.Animation;
using Brickwork.Engine.Host;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Animation;

/// <summary>Takes the animation events it is given names for and writes "id:name" into a shared journal.</summary>
internal sealed partial class EventReceiver : Component, IAnimationEvents
{
    public string Id = "r";
    public List<string> Journal = new();
    public string[] Methods = Array.Empty<string>();

    /// <summary>Runs after the call is journalled (to play, stop, hide, throw...).</summary>
    public Action<string>? OnEvent;

    public int Registrations;

    public void RegisterAnimationEvents(AnimationEventTable table)
    {
        Registrations++;
        foreach (var m in Methods)
        {
            var name = m;
            table.Add(name, () =>
            {
                Journal.Add(Id + ":" + name);
                OnEvent?.Invoke(name);
            });
        }
    }
}

/// <summary>A blend-shape and colour target that records what clips wrote.</summary>
internal sealed partial class FakeMesh : Component, IBlendShapeTarget, IColorTarget
{
    public float[] Weights = new float[3];

    public int BlendShapeCount => Weights.Length;

    public float GetBlendShapeWeight(int index) => Weights[index];

    public void SetBlendShapeWeight(int index, float weight) => Weights[index] = weight;

    public Color Color { get; set; } = Color.White;
}

internal static class Anim
{
    /// <summary>1/16 s: exact in binary, so crossing times in tests are exact too.</summary>
    public const float Dt = 1f / 16f;

    /// <summary>Runs <paramref name="n"/> frames of <see cref="Dt"/> (one frame may not pass 0.1 s).</summary>
    public static void Frames(HeadlessHost host, int n)
    {
        for (int i = 0; i < n; i++) host.Frame(Dt);
    }

    /// <summary>A player on a new active object, with the clips added and nothing playing.</summary>
    public static AnimationPlayer Player(string name, params AnimationClip[] clips)
    {
        var go = new GameObject(name);
        var p = new AnimationPlayer { PlayAutomatically = false };
        foreach (var c in clips) p.AddClip(c);
        go.AddComponent(p);
        return p;
    }

    public static EventReceiver Receiver(this GameObject go, List<string> journal, string id, params string[] methods)
        => go.AddComponent(new EventReceiver { Id = id, Journal = journal, Methods = methods });

    /// <summary>A clip of length 1 with events e0, e25, e50, e100 at 0, 0.25, 0.5 and 1 s.</summary>
    public static AnimationClip Quarters(string name = "q", WrapMode wrap = WrapMode.Once)
        => new AnimationClip(name, 1f, wrap).Event(0f, "e0").Event(0.25f, "e25").Event(0.5f, "e50").Event(1f, "e100");

    public static readonly string[] QuarterEvents = { "e0", "e25", "e50", "e100" };
}
