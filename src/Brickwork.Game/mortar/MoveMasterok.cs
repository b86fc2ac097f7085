using System.Numerics;
using Brickwork.Engine.Collision;
using Brickwork.Engine.Input;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Timing;
using Brickwork.Game.Bricklaying;
using Brickwork.Game.Flow;
using Brickwork.Game.Interface;

namespace Brickwork.Game.Mortar;

/// <summary>
/// The spreading screen: readies the course's mortar strips when it opens, counts finished strips,
/// plays the spreading sound only while the finger moves, and hands over to the bricks when the last
/// strip is spread.
/// </summary>
public sealed partial class MoveMasterok : Component
{
    /// <summary>Half the trowel's travel along a strip (parent-local units); also the spread divisor. Never 0.</summary>
    public float rangeMasterok;
    public float speedMove = 1.0f;
    public GameObject? masterok;
    public bool lookX;
    public float startPosXMasterok;
    public float currentPosYTouch;
    public SkinnedMeshRenderer? cement;
    public float move;
    public Vector3 startPosYUp;
    public Vector3 startPosYDown;
    public int countCement;
    /// <summary>The one of the world that is stepping (a slot of that world; see <see cref="Singleton{T}"/>).</summary>
    public static MoveMasterok mc_this
    {
        get => Singleton<MoveMasterok>.Get()!;
        set => Singleton<MoveMasterok>.Set(value);
    }
    public int count;
    public bool sound;

    protected override void Awake() => mc_this = this;

    protected override void OnEnable()
    {
        var cements = BrikController.mc_this.cements;
        countCement = cements.Count;
        for (int i = 0; i < cements.Count; i++)
        {
            var strip = cements[i].GetComponent<CementSwipeController>()!;
            strip.Pressable(true);
            strip.greenZone!.SetActive(true);
        }
        var trowel = LevelController.mc_this.masterokObj!;
        trowel.GetComponent<BoxCollider>()!.Enabled = false;
        trowel.GetComponent<DragObject>()!.IsWork = false;
        trowel.SetActive(false);
    }

    /// <summary>A strip was pressed: the sound starts paused and its watcher plays it while the finger moves.</summary>
    public void PlaySound()
    {
        StartRoutine("Move", Move());
        SoundController.mc_this.PlaySound(SoundController.typeSound.Spread);
        SoundController.mc_this.audio.Pause();
    }

    public void StopSound()
    {
        StopRoutine("Move");
        SoundController.mc_this.StopSound();
        sound = false;
    }

    // A new press may start a watcher before the last one has seen the release: the later one ends at once.
    private IEnumerator<Wait> Move()
    {
        // 1. One watcher at a time; it remembers where the pointer is.
        if (sound) yield break;
        sound = true;
        var last = Pointer.Position;
        // 2. While held, every 0.1 s: the spreading sound plays while the pointer moves and pauses while it rests.
        while (Pointer.Held)
        {
            yield return Wait.Seconds(0.1f);
            var now = Pointer.Position;
            if (now.X != last.X || now.Y != last.Y) SoundController.mc_this.audio.UnPause();
            else SoundController.mc_this.audio.Pause();
            last = now;
        }
        // 3. Released: the sound pauses.
        SoundController.mc_this.audio.Pause();
        sound = false;
    }

    /// <summary>A strip is spread; after the course's last, the camera goes to the bricks and the brick-pick screen opens.</summary>
    public void EndMoveCement()
    {
        StopSound();
        countCement--;
        if (countCement != 0) return;
        StopSound();
        SoundController.mc_this.StopSound();
        var anchor = CameraMoveController.mc_this.BrickAnchor(BrikController.mc_this.numStep);
        if (anchor != null) CameraMoveController.mc_this.StartMoveTo(anchor);
        CanvasControl.McThis.selectBrickUI!.SetActive(true);
        GameObject.SetActive(false);
    }

    /// <summary>Readies the next spreading trowel and its mark; a scene may bind it (nothing calls it).</summary>
    public void SelectCement()
    {
        var bricks = BrikController.mc_this;
        bricks.phantomMasterok[count].SetActive(true);
        masterok = bricks.masterokForCement[count];
        masterok.SetActive(true);
        startPosYUp = masterok.Transform.LocalPosition;
        startPosYDown = masterok.Transform.LocalPosition;
        startPosXMasterok = masterok.Transform.LocalPosition.X;
        cement = bricks.cements[0];
        count++;
    }
}
