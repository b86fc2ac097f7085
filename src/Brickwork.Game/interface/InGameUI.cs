/*
 * Turns saved counters and progress figures into text, bar fills, knob positions and face sprites
 * on the in-game panel. Callers push values in through the public methods, and nothing here polls
 * for changes. The work is done within the call, except for the losing dial, whose fill is moved
 * by a routine over several frames. The simple and losing dials first go through FalseRadialBars,
 * which hides rival dials, and then show their own. An object reference left null drops that piece
 * of the display and the rest still runs.
 */
using System.Globalization;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;
using Brickwork.Engine.Ui;

namespace Brickwork.Game.Interface;

/// <summary>
/// The heads-up display of the in-game panel: coin counter, level number and five kinds of progress
/// display. Each operation shows its display and sets it from what it is given; nothing else is kept.
/// </summary>
public sealed partial class InGameUI : Component
{
    public Text? CoinCounter;
    public Text? NumLevel;
    public GameObject? RegionLineBar;
    public GameObject? RegionRadialBar;
    public UiRect? ImageLineKnob;
    public UiRect? ImageRadialKnob;
    public Image? Fill;
    public GameObject? _regionStageBar;
    public float DefaultWh;
    public float CurWh;
    public UiRect? _rectStage1;
    public UiRect? _rectStage2;
    public GameObject? _stageComplete1;
    public GameObject? _stageComplete2;
    public GameObject? _stageComplete3;
    public GameObject? _regionRadialBarArrow;
    public Image? _fillBarArrow;
    public GameObject? _heightArrowe2;
    public GameObject? _distanArrowtage2;
    public GameObject? _regionRadialBarSimple;
    public Image? _fillBarSimple;
    public Image? _smileySimple;
    /// <summary>
    /// Sprite sources: SetRadialBarSimple copies their sprite into _smileySimple and leaves these
    /// images themselves untouched.
    /// </summary>
    public Image? _smileySimpleDefault;
    public Image? _smileySimpleHappy;
    public Color _colorSimpleStart;
    public Color _colorSimpleDone;
    public GameObject? _regionRadialBarLosing;
    public Image? _fillBarLosing;
    public Image? _smileyLosing;
    public Image? _smileyLosingLosing;
    public Image? _smileyLosingBead;
    public Image? _smileyLosingStart;
    public Image? _smileyLosingGood;
    public Image? _smileyLosingHappy;
    /// <summary>
    /// Chosen by the fill passed to SetRadialBarLosing: Lost up to 0.2, Start above 0.2 up to 0.8,
    /// Done above 0.8.
    /// </summary>
    public Color _colorLosingStart;
    public Color _colorLosingDone;
    public Color _colorLosingLost;
    public ParticleEffect? _particleGood;
    public ParticleEffect? _particleBead;

    /// <summary>
    /// Reads the stored values at the moment of the call, so a later change to either shows after
    /// another call.
    /// </summary>
    public void Set()
    {
        if (CoinCounter != null) CoinCounter.Value = Platform.Prefs.GetInt(PrefKeys.CoinCount, 0).ToString(CultureInfo.InvariantCulture);
        if (NumLevel != null) NumLevel.Value = Platform.Prefs.GetInt(PrefKeys.NumLevel, 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The line bar at the remaining share 1 − cur/all.</summary>
    public void SetLinePBar(float all, float cur)
    {
        RegionLineBar?.SetActive(true);
        // The share falls as cur grows: all 4 and cur 1 give 0.75, which puts the knob at X = 125.
        // The total must not be zero, since float division does not throw and 0/0 would carry NaN
        // into the fill.
        float t = 1f - cur / all;
        if (Fill != null) Fill.FillAmount = t;
        if (ImageLineKnob != null)
        {
            var p = ImageLineKnob.AnchoredPosition;
            // Clamped so the knob stays between -250 and 250 even when cur lies outside 0..all.
            ImageLineKnob.AnchoredPosition = p with { X = -250f + (250f - -250f) * MathX.Clamp01(t) };
        }
    }

    public void SetStageBar(int stage, bool isDone)
    {
        _regionStageBar?.SetActive(true);
        // All marks go off first, so a lower stage than last time leaves none behind, and a stage
        // outside 1..3 shows none.
        _stageComplete1?.SetActive(false);
        _stageComplete2?.SetActive(false);
        _stageComplete3?.SetActive(false);
        // Stages before the current one count as complete, and the current one needs isDone: stage
        // 2 not done lights the first mark alone.
        switch (stage)
        {
            case 3:
                _stageComplete1?.SetActive(true);
                _stageComplete2?.SetActive(true);
                if (isDone) _stageComplete3?.SetActive(true);
                break;
            case 2:
                _stageComplete1?.SetActive(true);
                if (isDone) _stageComplete2?.SetActive(true);
                break;
            case 1:
                if (isDone) _stageComplete1?.SetActive(true);
                break;
        }
    }

    /// <summary>The arrow dial: the knob turns from 500° at share 0 down to 220° at share 1.</summary>
    public void SetRadialBarArrow(float all, float cur)
    {
        RegionRadialBar?.SetActive(true);
        float t = MathX.Clamp01(cur / all);
        // A quarter share gives 500 - 280 * 0.25 = 430 degrees.
        if (ImageRadialKnob != null) ImageRadialKnob.Rotation = 500f + (220f - 500f) * t;
    }

    public void SetRadialBarSimple(float all, float cur)
    {
        FalseRadialBars("simple");
        // Back to the unfinished look first, because an earlier call may have left the done colour
        // and happy face.
        if (_fillBarSimple != null) _fillBarSimple.Color = _colorSimpleStart;
        if (_smileySimple != null) _smileySimple.Sprite = _smileySimpleDefault?.Sprite;
        if (_regionRadialBarSimple != null && !_regionRadialBarSimple.ActiveInHierarchy) _regionRadialBarSimple.SetActive(true);
        _regionRadialBarSimple?.GetComponent<Animator>()?.SetTrigger("anim");
        float t = cur / all;
        if (_fillBarSimple != null) _fillBarSimple.FillAmount = t;
        // Slightly under 1, so a share that rounding leaves just short of full still counts as
        // done.
        if (t > 0.99f)
        {
            if (_smileySimple != null) _smileySimple.Sprite = _smileySimpleHappy?.Sprite;
            if (_fillBarSimple != null) _fillBarSimple.Color = _colorSimpleDone;
        }
    }

    public void SetRadialBarLosing(float fill)
    {
        FalseRadialBars("losing");
        if (_regionRadialBarLosing != null && !_regionRadialBarLosing.ActiveInHierarchy) _regionRadialBarLosing.SetActive(true);
        StartRoutine("SetFill", SetFill(fill));

        // Later tests override earlier ones, so the thresholds must stay in rising order. A fill
        // of 0.1 changes the face but keeps the lost colour; a fill of 1 takes the happy face and
        // keeps the done colour set by the 0.8 test.
        var face = _smileyLosingLosing;
        var colour = _colorLosingLost;
        if (fill > 0) face = _smileyLosingBead;
        if (fill > 0.2f) { face = _smileyLosingStart; colour = _colorLosingStart; }
        if (fill > 0.8f) { face = _smileyLosingGood; colour = _colorLosingDone; }
        if (fill >= 1) face = _smileyLosingHappy;
        if (_smileyLosing != null) _smileyLosing.Sprite = face?.Sprite;
        if (_fillBarLosing != null) _fillBarLosing.Color = colour;
    }

    // The losing bar moves to the new fill in ten steps, a frame apart.
    private IEnumerator<Wait> SetFill(float fill)
    {
        // 1. A frame first.
        yield return Wait.Frame;
        // 2. From where the bar stands now.
        if (_fillBarLosing == null) yield break;
        // Read after the first wait and held for the whole move, so each step is measured from the
        // same start: from 0.2 to 0.7, step 5 gives 0.45. An equal start and target plays no
        // particles.
        float start = _fillBarLosing.FillAmount;
        // 3. A gain or a loss shows its particles.
        if (start < fill) _particleGood?.Play();
        if (start > fill) _particleBead?.Play();
        // 4. Eleven steps; the last lands exactly on the target, whatever the float steps summed to.
        for (int i = 0; i <= 10; i++)
        {
            _fillBarLosing.FillAmount = i == 10 ? fill : start + (fill - start) * (0.1f * i);
            yield return Wait.Seconds(0.001f);
        }
    }

    /// <summary>
    /// Hides the dials that compete with the named one and shows none, so the caller switches its
    /// own on. An unknown name changes nothing.
    /// </summary>
    public void FalseRadialBars(string type)
    {
        switch (type)
        {
            case "simple":
                _regionRadialBarArrow?.SetActive(false);
                _regionRadialBarLosing?.SetActive(false);
                break;
            case "losing":
                _regionRadialBarArrow?.SetActive(false);
                _regionRadialBarSimple?.SetActive(false);
                break;
            case "all":
                _regionRadialBarArrow?.SetActive(false);
                _regionRadialBarSimple?.SetActive(false);
                _regionRadialBarLosing?.SetActive(false);
                break;
        }
    }
}
