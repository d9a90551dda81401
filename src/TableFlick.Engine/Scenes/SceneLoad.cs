namespace TableFlick.Engine.Scenes;

/// <summary>A scene load in progress. A frame task can wait on it; it completes a frame later.</summary>
public sealed class SceneLoad
{
    public string SceneId { get; }
    public bool IsDone { get; internal set; }
    /// <summary>Share of the load done, 0 to 1.</summary>
    public float Progress => IsDone ? 1f : 0.9f;
    internal long ReadyFrame;

    internal SceneLoad(string id, long readyFrame)
    {
        SceneId = id;
        ReadyFrame = readyFrame;
    }
}
