using System.Numerics;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Bricklaying;

namespace Brickwork.Game.Content;

/// <summary>
/// Level content on the spreading trowel's rig: a course past the ones with spreading views of their
/// own is spread from the bucket view, where the rig's seat on the camera is nowhere near the course;
/// while such a course is spread the rig sits on its bed instead, turned to the world's axes as on the
/// other courses. Runs after the frame's stage logic, as the trowel's <see cref="ShowWhileActive"/> does.
/// </summary>
public sealed class SpreadRigOnBed : Component
{
    public GameObject? Screen;

    /// <summary>Courses 1 to this many have their own spreading views (the rig rides the camera there).</summary>
    public int AnchoredCourses;

    /// <summary>Per course, bottom first: the middle of its bed, where the strips' trowel travels.</summary>
    public Vector3[] Beds = [];

    protected override void LateUpdate()
    {
        if (Screen == null || !Screen.ActiveInHierarchy) return;
        // The course being spread; a level's course count only grows, so the seat is never wanted back.
        int course = BrikController.mc_this.numStep;
        if (course <= AnchoredCourses || course > Beds.Length) return;
        Transform.SetPositionAndRotation(Beds[course - 1], Quaternion.Identity);
    }
}
