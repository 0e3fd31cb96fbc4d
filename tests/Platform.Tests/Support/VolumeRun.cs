using System.Globalization;
using System.Numerics;
using System.Text;
using SkyCrowd.Platform;

namespace SkyCrowd.Platform.Tests;

/// <summary>
/// A row of five kinematic boxes on a layer of their own under one parent that flies along +z, with or without a <see cref="KinematicVolume"/>
/// on the parent, and whatever a case adds around it; every contact callback of every object with a
/// <see cref="FrameLog"/> is written down with its frame and contact data, so two runs can be compared line by line.
/// </summary>
public sealed class VolumeRun : IDisposable
{
    /// <summary>The members' layer, which never meets itself: members of one volume that could meet one another never rest.</summary>
    public const int RowLayer = 8;

    public const float Speed = 10f;
    public const int Frames = 200;
    private readonly List<(int Frame, Action Action)> _scheduled = new();
    private readonly List<Action> _everyFrame = new();

    public VolumeRun(bool withVolume)
    {
        WithVolume = withVolume;
        Host = PhysicsScene.Host();
        Physics.IgnoreLayerCollision(RowLayer, RowLayer);
        Row = NewRow("Row", Vector3.Zero);
        for (var i = 0; i < 5; i++)
        {
            var member = new SceneObject("Member" + i) { Layer = RowLayer };
            member.Transform.SetParent(Row.Transform, false);
            member.Transform.LocalPosition = new Vector3(-4f + 2f * i, 0f, 0f);
            member.AddComponent<BoxCollider>().Size = Vector3.One;
            member.AddComponent<Rigidbody>().IsKinematic = true;
            Watch(member);
            Members.Add(member);
        }
        EveryFrame(() => Row.Transform.Position += new Vector3(0f, 0f, Speed * PhysicsScene.Step));
    }

    public bool WithVolume { get; }
    public GameHost Host { get; }
    public SceneObject Row { get; }
    public List<SceneObject> Members { get; } = new();
    public StringBuilder Log { get; } = new();
    public int Frame { get; private set; }

    /// <summary>Frames in which the row's volume let its bodies rest.</summary>
    public int RestingFrames { get; private set; }

    public PhysicsWorld Physics => Host.Scene.Physics;

    /// <summary>An empty parent at <paramref name="position"/>, carrying a volume when this run uses them.</summary>
    public SceneObject NewRow(string name, Vector3 position)
    {
        var row = new SceneObject(name);
        row.Transform.Position = position;
        if (WithVolume) row.AddComponent<KinematicVolume>();
        return row;
    }

    public void Watch(SceneObject obj) => obj.AddComponent<FrameLog>().Run = this;

    public BoxCollider Static(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var box = PhysicsScene.Box(name, position, size, PhysicsScene.Motion.Static, trigger);
        Watch(box.SceneObject);
        return box;
    }

    /// <summary>A watched ball of radius 1.5 without gravity at <paramref name="at"/>, thrown along +x at <paramref name="frame"/>.</summary>
    public void ThrowBall(Vector3 at, int frame)
    {
        var ball = PhysicsScene.Sphere("Ball", at, 1.5f);
        ball.GetComponent<Rigidbody>()!.UseGravity = false;
        Watch(ball.SceneObject);
        At(frame, () => ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(60f, 0f, 0f));
    }

    public void At(int frame, Action action) => _scheduled.Add((frame, action));

    public void EveryFrame(Action action) => _everyFrame.Add(action);

    public void Note(string line) => Log.Append(Frame).Append(' ').AppendLine(line);

    public static string F(Vector3 v) =>
        string.Create(CultureInfo.InvariantCulture, $"({v.X:R} {v.Y:R} {v.Z:R})");

    public void Play()
    {
        var volume = Row.GetComponent<KinematicVolume>();
        for (Frame = 1; Frame <= Frames; Frame++)
        {
            foreach (var (frame, action) in _scheduled)
                if (frame == Frame) action();
            foreach (var action in _everyFrame) action();
            Host.Step();
            if (volume is { IsResting: true }) RestingFrames++;
        }
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Writes its object's contact callbacks to the run's log.</summary>
    public sealed class FrameLog : Component
    {
        public VolumeRun? Run;

        protected internal override void OnTriggerEnter(Collider other) => Run?.Note($"{Name} trigger enter {other.Name}");
        protected internal override void OnTriggerExit(Collider other) => Run?.Note($"{Name} trigger exit {other.Name}");
        protected internal override void OnCollisionEnter(Collision collision) => Write("collision enter", collision);
        protected internal override void OnCollisionExit(Collision collision) => Write("collision exit", collision);

        private void Write(string what, Collision collision)
        {
            var contact = collision.ContactCount > 0 ? collision.GetContact(0) : default;
            Run?.Note($"{Name} {what} {collision.Collider.Name} {F(contact.Point)} {F(contact.Normal)} {F(collision.RelativeVelocity)}");
        }
    }
}
