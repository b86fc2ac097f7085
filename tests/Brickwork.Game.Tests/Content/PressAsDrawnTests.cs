using System.Numerics;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Tests.Content;

/// <summary>
/// What the player presses takes the press wherever it is drawn: the box that takes the pointer on
/// the trowel (loaded), each brick and the stick holds every vertex of every mesh drawn on it, so a
/// press anywhere on its drawn shape lands in the box.
/// </summary>
public class PressAsDrawnTests
{
    public static TheoryData<string> Pressable() => ["trowel", "brick", "stick"];

    [Theory]
    [MemberData(nameof(Pressable))]
    public void ThePressBox_HoldsEverythingDrawnOnIt(string what)
    {
        using var rig = new StageRig();
        var s = rig.Stage;
        List<GameObject> things = what switch
        {
            "trowel" => [s.masterokObj],
            "stick" => [s.palka],
            _ => s.briks,
        };
        foreach (var thing in things)
        {
            // The trowel is pressed loaded with its three portions.
            if (what == "trowel")
                for (int i = 0; i < s.parentCement.ChildCount; i++) s.parentCement.GetChild(i).SetActive(true);
            var boxes = new List<BoxCollider>();
            thing.GetComponents(boxes);
            BoxCollider? grip = null;
            foreach (var c in boxes) if (!c.IsTrigger) grip = c;
            Assert.NotNull(grip);
            var renderers = new List<Renderer>();
            thing.GetComponentsInChildren(renderers);
            Assert.NotEmpty(renderers);
            Matrix4x4.Invert(thing.Transform.LocalToWorld, out var toLocal);
            var half = grip!.Size / 2 + new Vector3(0.001f);
            foreach (var r in renderers)
            {
                // A brick's hammer is drawn only once the brick is laid, when the brick takes no press.
                if (what == "brick" && r.GameObject != thing) continue;
                var toWorld = r.Transform.LocalToWorld;
                foreach (var v in r.Mesh!.Positions)
                {
                    var local = Vector3.Transform(Vector3.Transform(v, toWorld), toLocal) - grip.Center;
                    Assert.True(MathF.Abs(local.X) <= half.X && MathF.Abs(local.Y) <= half.Y && MathF.Abs(local.Z) <= half.Z,
                        $"{thing.Name}: {r.GameObject.Name}'s vertex {v} lies at {local} from the middle of its press box, outside ±{half}");
                }
            }
        }
    }
}
