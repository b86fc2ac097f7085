using System.Numerics;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Input;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Flow;
using Brickwork.Game.Mortar;
using Brickwork.Game.Utilities;

namespace Brickwork.Game.Interface;

/// <summary>
/// Bonus scene content: the wall touches left and the pieces swept out past the walls, and an arrow
/// that turns with the sweep the drag tracker reports. Texts are rebuilt only when a number changes.
/// <para>
/// It also ends each yard. A piece that touched a wall can never be picked again (its collider is
/// off), so once every piece left inside has touched one nothing can move: the yard says so and
/// starts again. Every piece out is a swept yard: confetti, the win sound, <see cref="Coins"/> coins
/// into the store, and a new yard. A new yard says why it began (the note waits in
/// <see cref="BonusRun"/> across the reload). The first visit shows the gesture until the first press
/// (then "TutorBonus" is stored).
/// </para>
/// </summary>
internal sealed partial class BonusHud : Component
{
    public const int Coins = 5;

    /// <summary>Seconds the ending shows before the next yard, and that a new yard's note stays up.</summary>
    public const float EndSeconds = 2.5f;
    public const float NoteSeconds = 3f;

    public CementMainController? main;
    public BonusRun run = new();
    public List<Transform> pieces = new();
    public float radius;
    public Text? touchesText;
    public Text? outText;
    public Text? helpText;
    public UiRect? arrow;
    public GameObject? notice;
    public Text? noticeText;
    public GameObject? gesture;
    public ParticleEffect? confetti;
    /// <summary>The tint of a piece that touched a wall: it is spent.</summary>
    public Color spent = Color.FromHex("#6B5148");

    private readonly List<BoxCollider?> colliders = new();
    private readonly List<Renderer?> looks = new();
    private int shownTouches = -1;
    private int shownOut = -1;
    private float sweepSeen = -1f;
    private bool ended;
    private Action? nextYard;
    private Action? hideNote;

    // The tracker clears its values every other frame of a steady drag; the arrow bridges such gaps.
    private const float ArrowHold = 0.15f;

    /// <summary>Pieces beyond the walls now.</summary>
    public int Out { get; private set; }

    /// <summary>Pieces inside that touched a wall (they can never move again).</summary>
    public int Spent { get; private set; }

    /// <summary>Whether this yard is over (swept, or stuck) and the next is on its way.</summary>
    public bool Ended => ended;

    protected override void Awake()
    {
        nextYard = NextYard;
        hideNote = HideNote;
        for (int i = 0; i < pieces.Count; i++)
        {
            colliders.Add(pieces[i].GameObject.GetComponent<BoxCollider>());
            looks.Add(pieces[i].GameObject.GetComponent<Renderer>());
        }
    }

    protected override void Start()
    {
        if (run.Note != null)
        {
            Say(run.Note);
            run.Note = null;
            Invoke(nameof(HideNote), hideNote!, NoteSeconds);
        }
        gesture?.SetActive(Platform.Prefs.GetInt(PrefKeys.TutorBonus, 0) == 0);
    }

    protected override void Update()
    {
        if (gesture != null && gesture.ActiveSelf && Pointer.PressedThisFrame)
        {
            gesture.SetActive(false);
            Platform.Prefs.SetInt(PrefKeys.TutorBonus, 1);
        }
        Count();
        ShowCounts();
        if (!ended) CheckEnd();
        TurnArrow();
    }

    private void Count()
    {
        int outside = 0, spentNow = 0;
        float r2 = radius * radius;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i].Position;
            if (p.X * p.X + p.Z * p.Z > r2)
            {
                outside++;
                continue;
            }
            var box = colliders[i];
            if (box == null || box.Enabled) continue;
            spentNow++;
            var look = looks[i];
            if (look != null && !look.HasColorOverride) look.Color = spent;
        }
        Out = outside;
        Spent = spentNow;
    }

    private void ShowCounts()
    {
        int touches = main?.countTouchWall ?? 0;
        if (touches != shownTouches && touchesText != null)
        {
            shownTouches = touches;
            touchesText.Value = UiText.Format(TextKeys.BonusTouchesLeft, touches);
        }
        if (Out != shownOut && outText != null)
        {
            shownOut = Out;
            outText.Value = UiText.Format(TextKeys.BonusOut, Out, pieces.Count);
        }
    }

    private void CheckEnd()
    {
        // The eighth touch has already asked for the yard again (the scene loads next frame).
        if (main != null && main.countTouchWall <= 0)
        {
            ended = true;
            run.Note = UiText.Get(TextKeys.BonusTouches);
            return;
        }
        if (pieces.Count == 0) return;
        if (Out == pieces.Count)
        {
            ended = true;
            run.Swept++;
            run.Note = UiText.Get(TextKeys.BonusNewYard);
            PlayRecord.Pay(Coins);
            if (helpText != null) helpText.Value = UiText.Get(TextKeys.BonusDone);
            Say(UiText.Format(TextKeys.BonusSwept, Coins));
            confetti?.Play();
            Singleton<SoundController>.Get()?.PlaySound(SoundController.typeSound.WinSound);
            Platform.Haptics.Success();
            Invoke(nameof(NextYard), nextYard!, EndSeconds);
        }
        else if (Out + Spent == pieces.Count)
        {
            ended = true;
            run.Note = UiText.Get(TextKeys.BonusStuck);
            Say(run.Note);
            Platform.Haptics.Failure();
            Invoke(nameof(NextYard), nextYard!, EndSeconds);
        }
    }

    private void Say(string line)
    {
        if (noticeText != null) noticeText.Value = line;
        notice?.SetActive(true);
        CancelInvoke(nameof(HideNote));
    }

    private void HideNote() => notice?.SetActive(false);

    private void NextYard() => World.LoadScene(World.ActiveSceneName);

    private void TurnArrow()
    {
        var drag = EventData.McThis;
        if (arrow == null || drag == null) return;
        var n = drag.DataNormal;
        float now = Time.Elapsed;
        if (n != Vector2.Zero)
        {
            sweepSeen = now;
            // The arrow's sprite points right; turn it onto the sweep (screen y up).
            arrow.Rotation = MathF.Atan2(n.Y, n.X) * MathX.Rad2Deg;
        }
        bool show = sweepSeen >= 0f && now - sweepSeen <= ArrowHold;
        if (arrow.GameObject.ActiveSelf != show) arrow.GameObject.SetActive(show);
    }
}
