using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;

namespace Brickwork.Game.Interface;

/// <summary>
/// The two tutorial hints: each shows only the first time it is asked for on this device and hides
/// five seconds after the call. A later call does not stop an earlier wait, so that wait may hide
/// the later hint early.
/// </summary>
public sealed partial class Tutorial : Component
{
    public GameObject? _tutor1;
    public GameObject? _tutor2;

    protected override void Start() => FalseTutor();

    /// <summary>Shows hint <paramref name="x"/> (1 or 2) if it has never been shown here.</summary>
    public void ShowTutor(int x)
    {
        FalseTutor();
        if (x == 2 && Platform.Prefs.GetInt(PrefKeys.Tutor2, 0) == 0)
        {
            _tutor2?.SetActive(true);
            Platform.Prefs.SetInt(PrefKeys.Tutor2, 1);
        }
        else if (x == 1 && Platform.Prefs.GetInt(PrefKeys.Tutor1, 0) == 0)
        {
            _tutor1?.SetActive(true);
            Platform.Prefs.SetInt(PrefKeys.Tutor1, 1);
        }
        StartRoutine("Wait", WaitAndHide());
    }

    public void FalseTutor()
    {
        _tutor1?.SetActive(false);
        _tutor2?.SetActive(false);
    }

    // Five seconds, then the hints hide.
    private IEnumerator<Wait> WaitAndHide()
    {
        yield return Wait.Seconds(5f);
        FalseTutor();
    }
}
