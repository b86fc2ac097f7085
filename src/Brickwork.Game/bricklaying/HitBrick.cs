using Brickwork.Engine.Animation;
using Brickwork.Engine.Input;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Ui;

namespace Brickwork.Game.Bricklaying;

/// <summary>
/// The hit screen: taps hammer the course's laid bricks down, three blows a brick, brick after brick.
/// A tap during a blow doubles its speed; a finger held across a blow's end starts the next blow of
/// the same brick.
/// </summary>
public sealed partial class HitBrick : Component, IPointerDownHandler
{
    /// <summary>The one of the world that is stepping (a slot of that world; see <see cref="Singleton{T}"/>).</summary>
    public static HitBrick mc_this
    {
        get => Singleton<HitBrick>.Get()!;
        set => Singleton<HitBrick>.Set(value);
    }

    // Hidden from the editor.
    public bool animActive;
    public bool animX2;
    private int countNowHits;
    private readonly int coutnHit = 3;
    private AnimationPlayer? brickAnim;
    private AnimationPlayer? brickHitAnim;
    private int count;

    private static readonly string[] HitClips = { "HitBrick0", "HitBrick1", "HitBrick2" };
    private static readonly string[] MoveClips = { "Move0", "Move1", "Move2" };

    /// <summary>Blows finished on the current brick.</summary>
    internal int BlowsOnBrick => countNowHits;

    /// <summary>Index of the brick being hammered (bricks prepared so far − 1).</summary>
    internal int CurrentBrick => count - 1;

    protected override void Awake() => mc_this = this;

    protected override void OnEnable() => NextBrick();

    public void OnPointerDown(PointerEventData e) => Touch();

    /// <summary>Shows the hammer over the next brick, or closes the screen when there is none.</summary>
    public void NextBrick()
    {
        int c = count;
        count = c + 1;
        if (c + 1 <= LevelController.mc_this.countBricks)
        {
            var brick = BrikController.mc_this.briks[c];
            countNowHits = 0;
            brickAnim = brick.GetChild(1).GetComponent<AnimationPlayer>();
            brickHitAnim = brick.GetComponent<AnimationPlayer>();
            brick.GetChild(1).SetActive(true);
        }
        else
        {
            GameObject.SetActive(false);
        }
    }

    public void Touch()
    {
        if (animActive)
        {
            if (animX2) return;
            animX2 = true;
            brickAnim![HitClip(countNowHits)].Speed = 2f;
            brickHitAnim![MoveClip(countNowHits)].Speed = 2f;
        }
        else
        {
            animActive = true;
            brickAnim!.Play(HitClip(countNowHits));
            brickHitAnim!.Play(MoveClip(countNowHits));
        }
    }

    /// <summary>A blow has ended (the event <c>EndHitBrick</c>).</summary>
    public void Restore()
    {
        animActive = false;
        animX2 = false;
        countNowHits++;
        if (countNowHits == coutnHit)
        {
            if (BrikController.mc_this.NextBrick()) NextBrick();
            else GameObject.SetActive(false);
        }
        else if (Pointer.Held)
        {
            Touch();
        }
    }

    private static string HitClip(int n) => n >= 0 && n < HitClips.Length ? HitClips[n] : "HitBrick" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static string MoveClip(int n) => n >= 0 && n < MoveClips.Length ? MoveClips[n] : "Move" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
