/*
 * Checks that the tracks of a clip reach the right property of the right object. A track names its
 * target by a path below the player's object, and the path is resolved when the clip starts. The
 * tests build a small hierarchy, play a clip to a known time and read the transform, mesh or
 * active flag. They also cover tracks that hide objects, tracks whose target is missing, and
 * children added after a first run.
 */
using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Host;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Tests.Animation;

public class AnimationTrackTests
{
    private const float Eps = 1e-4f;

    /// <summary>root → Arm → Hand (with a mesh), half-way through a 1 s clip.</summary>
    private static (AnimationPlayer player, GameObject hand, FakeMesh mesh) RigHalfWay(HeadlessHost host, AnimationClip clip)
    {
        // The whole hierarchy has to exist before Play, because that is when paths such as
        // "Arm/Hand" are looked up.
        var root = new GameObject("root");
        var arm = new GameObject("Arm", root);
        var hand = new GameObject("Hand", arm);
        var mesh = hand.AddComponent(new FakeMesh());
        var p = root.AddComponent(new AnimationPlayer { PlayAutomatically = false });
        p.AddClip(clip);
        p.Play(clip.Name);
        // 8 / 16 s brings a 1 s clip at normal speed to 0.5.
        Anim.Frames(host, 8);
        return (p, hand, mesh);
    }

    /// <summary>
    /// Each name needs a case in both switches of the test below: the first builds the track, the
    /// second checks its result.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "position", "rotation", "scale", "blend", "colour" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ATrackOnADescendantByPath_DrivesThatProperty(string kind)
    {
        using var host = HeadlessHost.WithoutDisk();
        var turn = MathX.Euler(0, 0, 90);
        var clip = new AnimationClip("c", 1f);
        switch (kind)
        {
            case "position": clip.Position("Arm/Hand", (0f, Vector3.Zero), (1f, new Vector3(2, 4, 6))); break;
            case "rotation": clip.Rotation("Arm/Hand", (0f, Quaternion.Identity), (1f, turn)); break;
            case "scale": clip.Scale("Arm/Hand", (0f, Vector3.One), (1f, new Vector3(3, 3, 3))); break;
            // Shape 2 is the last of the three weights in FakeMesh, so the expected 0, 0, 50 also
            // shows that the other shapes are left alone.
            case "blend": clip.BlendShape("Arm/Hand", 2, (0f, 0f), (1f, 100f)); break;
            case "colour": clip.Color("Arm/Hand", (0f, Color.Black), (1f, Color.White)); break;
        }
        var (p, hand, mesh) = RigHalfWay(host, clip);
        var t = hand.Transform;
        switch (kind)
        {
            case "position": Assert.Equal(new Vector3(1, 2, 3), t.LocalPosition); break;
            // The rotation is compared by the angle to the normalised halfway blend, not component
            // by component, since a quaternion and its negative are the same rotation.
            case "rotation": Assert.True(MathX.Angle(MathX.Nlerp(Quaternion.Identity, turn, 0.5f), t.LocalRotation) < 0.01f); break;
            case "scale": Assert.Equal(2f, t.LocalScale.X, Eps); break;
            case "blend": Assert.Equal(new[] { 0f, 0f, 50f }, mesh.Weights); break;
            case "colour": Assert.Equal(0.5f, mesh.Color.G, Eps); break;
        }
        // Only the hand moved.
        Assert.Equal(Vector3.Zero, p.Transform.LocalPosition);
        Assert.Equal(Vector3.Zero, t.Parent!.LocalPosition);
    }

    [Fact]
    public void AnActiveTrack_ShowsAndHidesAChild_WhoseCallbacksRun()
    {
        using var host = HeadlessHost.WithoutDisk();
        var journal = new List<string>();
        var root = new GameObject("root");
        var puff = new GameObject("Puff", root);
        // Hidden before the probe is added, so its Awake and OnEnable wait until the clip shows
        // the object.
        puff.SetActive(false);
        puff.AddProbe("puff", journal);
        var clip = new AnimationClip("c", 1f).Active("Puff", (0f, false), (0.25f, true), (0.5f, false));
        var p = root.AddComponent(new AnimationPlayer { DefaultClip = clip });
        host.Frame(Anim.Dt);
        Assert.False(puff.ActiveSelf);
        // The fourth frame lands exactly on the key at 0.25 s, and a key's value holds from its
        // own time on. Flags do not blend: the object stays hidden right up to that key.
        Anim.Frames(host, 3);
        Assert.True(puff.ActiveInHierarchy);
        Assert.Equal(new[] { "puff.Awake", "puff.OnEnable" }, journal);
        // Reaches the key at 0.5 s. Hiding a child does not stop the player, which sits on the
        // root.
        Anim.Frames(host, 4);
        Assert.False(puff.ActiveSelf);
        Assert.Contains("puff.OnDisable", journal);
        Assert.True(p.IsPlaying());
    }

    [Fact]
    public void AnActiveTrackThatHidesThePlayerItself_StopsThePoseThere()
    {
        using var host = HeadlessHost.WithoutDisk();
        var root = new GameObject("root");
        var clip = new AnimationClip("c", 1f)
            .Active("", (0f, true), (0.25f, false))
            .Position("", (0f, Vector3.Zero), (1f, Vector3.One));
        var p = root.AddComponent(new AnimationPlayer { DefaultClip = clip });
        // The first three frames apply positions up to 3 / 16 = 0.1875. The fourth reaches 0.25 s,
        // where the flag hides the root and ends the clip.
        Anim.Frames(host, 4);
        Assert.False(root.ActiveSelf);
        Assert.False(p.IsPlaying());
        // The frame that hid it applied none of the tracks after the flag: the pose is the one before.
        var before = new Vector3(0.1875f);
        Assert.Equal(before, root.Transform.LocalPosition);
        // With the player stopped, further frames must not apply the position that was skipped.
        Anim.Frames(host, 4);
        Assert.Equal(before, root.Transform.LocalPosition);
    }

    [Fact]
    public void TracksWithoutATarget_AreContentErrorsOnce_TheOtherTracksStillPlay()
    {
        using var host = HeadlessHost.WithoutDisk();
        var clip = new AnimationClip("c", 1f, WrapMode.Loop)
            .Position("Arm/Missing", (0f, Vector3.Zero), (1f, Vector3.One))
            .BlendShape("Arm", 0, (0f, 0f), (1f, 100f))       // Arm has no mesh
            .BlendShape("Arm/Hand", 7, (0f, 0f), (1f, 100f))  // the mesh has three shapes
            .Color("Arm", (0f, Color.Black), (1f, Color.White))
            .Position("Arm/Hand", (0f, Vector3.Zero), (1f, Vector3.One));
        int before = host.World.Log.ContentErrorCount;
        var (p, hand, _) = RigHalfWay(host, clip);
        // One error for each of the first four tracks: no such object, no mesh, a shape index out
        // of range, and no colour target. The fifth is valid and still moves the hand.
        Assert.Equal(before + 4, host.World.Log.ContentErrorCount);
        Assert.Contains(host.World.Log.Recent, m => m.Contains("\"Arm/Missing\""));
        Assert.Equal(0.5f, hand.Transform.LocalPosition.X, Eps);
        // Stopping first makes the next Play a real start that looks up the targets again; on a
        // clip still playing it would simply go on.
        p.Stop();
        p.Play("c"); // bound again, not reported again
        Anim.Frames(host, 20);
        Assert.Equal(before + 4, host.World.Log.ContentErrorCount);
    }

    [Fact]
    public void AChildAddedLater_IsFoundAtTheNextStart()
    {
        using var host = HeadlessHost.WithoutDisk();
        var root = new GameObject("root");
        var clip = new AnimationClip("c", 0.25f).Position("Late", (0, Vector3.Zero), (0.25f, Vector3.One)); // an int time converts too
        var p = root.AddComponent(new AnimationPlayer { DefaultClip = clip });
        // The first run ends without a target for its track. The clip must be over before Play is
        // called again, or the new child would not be looked up.
        Anim.Frames(host, 8);
        var late = new GameObject("Late", root);
        p.Play();
        Anim.Frames(host, 8);
        Assert.Equal(Vector3.One, late.Transform.LocalPosition);
    }
}
