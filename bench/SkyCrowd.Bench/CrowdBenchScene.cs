using System.Numerics;
using SkyCrowd.Game;
using SkyCrowd.Platform;

namespace SkyCrowd.Bench;

/// <summary>
/// A level for the crowd benchmarks: the game data in flight, a camera rig as in the game (emptied series turn it to
/// the last follower out), a loaded level with a ground far below and walls off to both sides of the path, and a hero
/// with its movement (the bench moves it) carrying a formation of the game's follower model, started and settled.
/// </summary>
internal sealed class CrowdBenchScene : IDisposable
{
    public const float Step = 0.02f;

    public CrowdBenchScene(int crowd)
    {
        Host = new GameHost(new FixedClock(Step), seed: 1);
        new SceneObject("CoroutineActions").AddComponent<CoroutineActions>();
        new SceneObject("MainData").AddComponent<MainData>().gameState = MainData.GameState.PlayingGame;
        Level = new SceneObject("Level").AddComponent<Level>();
        Level.Instance = Level;
        new SceneObject("LevelManager").AddComponent<LevelManager>().currentLevel = Level;
        new SceneObject("Camera rig").AddComponent<CameraMover>();

        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0f, -41f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 2f, 4000f);
        for (var i = 0; i < 40; i++)
        {
            var wall = new SceneObject("Wall") { Tag = "Wall" };
            wall.Transform.Position = new Vector3(i % 2 == 0 ? -150f : 150f, 0f, i * 25f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(2f, 6f, 2f);
        }

        Template = FollowerModel.Build(Host.Graphics);
        var hero = new SceneObject("Hero");
        hero.Transform.SetParent(Level.Transform, false);
        hero.AddComponent<Rigidbody>().IsKinematic = true;
        hero.AddComponent<MovementHero>();
        Formation = hero.AddComponent<PositionSpaceSystem>();
        Formation.startCount = crowd;
        Formation.offsetSeries = 1f;
        Formation.offsetPlace = 1f;
        Formation.startFollower = Template;
        Formation.PullObjects = CrowdTemplates.Series();
        Host.RunFrames(3);
    }

    public GameHost Host { get; }
    public Level Level { get; }
    public Follower Template { get; }
    public PositionSpaceSystem Formation { get; }

    public void Dispose() => Host.Dispose();
}
