using System.Numerics;
using Brickwork.Engine.Host;
using Brickwork.Engine.Scenes;
using Brickwork.Game.Content.Builders;
using Brickwork.Game.Flow;
using Brickwork.Game.Interface;
using Brickwork.Game.Mortar;

namespace Brickwork.Game.Tests.Mortar;

/// <summary>The bonus yard alone on a headless host (with its data folder), and a player for it.</summary>
internal sealed class BonusRig : IDisposable
{
    public readonly HeadlessHost Host = new(install: GameServices.Install);
    public readonly YardPlayer Player;

    public BonusRig()
    {
        var levels = new LevelLoader();
        levels.NameScene.Add("Level1");
        BonusSceneBuilder.Register(Host.World, levels);
        Host.World.LoadScene(BonusSceneBuilder.SceneName);
        Host.RunFrames(2);
        Player = new YardPlayer(new HeadlessStageHost(Host), Host.World);
    }

    public CementMainController Main => CementMainController.mc_this;
    public BonusHud Hud => Host.World.Find("Canvas")!.GetComponent<BonusHud>()!;
    public GameObject Piece(int i) => Host.World.Find("Cement" + i)!;
    public GameObject Wall(int i) => Host.World.Find("Wall" + i)!;

    // A point of the floor, on screen.
    public Vector2 Floor(Vector3 p) => Host.ScreenOf(new Vector3(p.X, 0f, p.Z));

    public void Dispose() => Host.Dispose();
}
