using Brickwork.Engine.Scenes;

namespace Brickwork.Game.Utilities;

/// <summary>
/// Keeps <see cref="Target"/> shown exactly while <see cref="Source"/> is active in the hierarchy:
/// the spreading trowel is there only while the spreading screen is open, though no stage shows it.
/// Sits on an object that stays active; checks after the frame's stage logic ran.
/// </summary>
public sealed partial class ShowWhileActive : Component
{
    public GameObject? Source;
    public GameObject? Target;

    protected override void LateUpdate()
    {
        if (Source == null || Target == null) return;
        bool on = Source.ActiveInHierarchy;
        if (Target.ActiveSelf != on) Target.SetActive(on);
    }
}
