using System.Numerics;
using Brickwork.Engine.Animation;
using Brickwork.Engine.Render;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Flow;
using Brickwork.Game.Interface;
using static Brickwork.Game.Content.Builders.UiKit;

namespace Brickwork.Game.Content.Builders;

/// <summary>
/// The level's praise pop-ups and tutorial hints, and where the level binds them: a small praise when
/// a course's mortar is spread, a big one when a course's bricks are hammered down; on level 1 the
/// pouring hint when the pouring screen opens and the spreading hint when the spreading screen opens.
/// </summary>
internal static class FeedbackBuilder
{
    public const float TimeWaitWow = 1.4f;

    public static readonly string[] SmallWords = [TextKeys.PraiseSmall1, TextKeys.PraiseSmall2, TextKeys.PraiseSmall3];
    public static readonly string[] BigWords = [TextKeys.PraiseBig1, TextKeys.PraiseBig2, TextKeys.PraiseBig3];
    public const string ObjWord = TextKeys.PraiseObj;

    public static void Build(CanvasControl canvas, GameObject root)
    {
        var praise = Group(root, "Praise");
        var wow = new Wow { TimeWaitWow = TimeWaitWow };
        for (int i = 0; i < SmallWords.Length; i++) wow.ListSmallWow.Add(PopUp(praise, "Small" + i, SmallWords[i], 96, Leaf));
        for (int i = 0; i < BigWords.Length; i++) wow.ListBigWow.Add(PopUp(praise, "Big" + i, BigWords[i], 128, Brick));
        wow.ObjWow = PopUp(praise, "Obj", ObjWord, 150, Color.FromHex("#F2B632"));
        praise.AddComponent(wow);
        canvas.ScWow = wow;

        var hints = Group(root, "Tutorial");
        var tutorial = new Tutorial
        {
            // Under the pouring bar, over the containers held up; over the spreading view, under the heads-up display.
            _tutor1 = Hint(hints, "Tutor1", TextKeys.TutorPour, 1455, TextKeys.TutorPourClick),
            _tutor2 = Hint(hints, "Tutor2", TextKeys.TutorSpread, 1620),
        };
        hints.AddComponent(tutorial);
        canvas.ScTutorial = tutorial;

        canvas.touchEndHoldUI!.AddComponent(new TutorOnOpen { x = 1 });
        canvas.dropcementUI!.AddComponent(new TutorOnOpen { x = 2 });
        canvas.dropcementUI.AddComponent(new PraiseOnClose { type = "small" });
        canvas.hitBrickUI!.AddComponent(new PraiseOnClose { type = "big" });
    }

    /// <summary>
    /// Where a praise stands: above the work, under the heads-up display, and high enough to clear the
    /// win's trophy over the wall (the big praise comes with the last blow, as the celebration begins).
    /// </summary>
    public const float PopUpY = 560;

    // A word on a ribbon that bounces in each time it is shown and out again as its time runs out
    // (the clip lasts as long as the pop-up stays).
    private static GameObject PopUp(GameObject parent, string name, string wordKey, float size, Color color)
    {
        var card = Box(parent, name, Cream.WithAlpha(0.95f), V(0.5f, 0.5f), V(760, size * 1.7f), V(0, PopUpY), radius: size * 0.6f);
        card.RaycastTarget = false;
        Words(card.GameObject, "Word", wordKey, size, color, V(0.5f), V(740, size * 1.6f), Vector2.Zero).RaycastTarget = false;
        const float t = TimeWaitWow;
        var pop = new AnimationClip("Pop", t).Scale("", KeyEasing.EaseInOut,
            (0f, new Vector3(0.3f)), (0.16f, new Vector3(1.15f)), (0.26f, new Vector3(0.96f)), (0.32f, Vector3.One),
            (t - 0.2f, Vector3.One), (t - 0.12f, new Vector3(1.1f)), (t, new Vector3(0f)));
        var player = card.GameObject.AddComponent<AnimationPlayer>();
        player.DefaultClip = pop;
        card.GameObject.SetActive(false);
        return card.GameObject;
    }

    /// <summary>A hint card 230 high whose middle stands <paramref name="y"/> up the canvas, clear of the stage's prompts and of what the stage works on.</summary>
    private static GameObject Hint(GameObject parent, string name, string textKey, float y, string? clickKey = null)
    {
        var card = Box(parent, name, Cream.WithAlpha(0.95f), V(0.5f, 0f), V(900, 230), V(0, y), radius: 60);
        card.RaycastTarget = false;
        Picture(card.GameObject, "Hand", "hand", Brick, V(0f, 0.5f), V(120, 120), V(95, 0)).RaycastTarget = false;
        var words = Words(card.GameObject, "Text", textKey, 46, Ink, V(0.5f), V(700, 210), V(60, 0));
        words.RaycastTarget = false;
        words.GetComponent<LocalText>()!.ClickKey = clickKey;
        card.GameObject.SetActive(false);
        return card.GameObject;
    }
}
