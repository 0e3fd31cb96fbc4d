namespace SkyCrowd.Desktop;

/// <summary>What the last frame cost: its draw submissions and what it drew, for the overlay and the figures.</summary>
internal sealed class FrameStats
{
    /// <summary>Mesh draws, instanced draws, and batched billboard, sprite and text runs of the frame being drawn.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Objects drawn through instanced draws this frame.</summary>
    public int Instances { get; private set; }

    /// <summary>Triangles of the meshes drawn this frame, every instance counted.</summary>
    public long Triangles { get; private set; }

    public void Begin()
    {
        DrawCalls = 0;
        Instances = 0;
        Triangles = 0;
    }

    public void Count(int draws = 1) => DrawCalls += draws;

    public void CountInstances(int instances) => Instances += instances;

    public void CountTriangles(long triangles) => Triangles += triangles;
}
