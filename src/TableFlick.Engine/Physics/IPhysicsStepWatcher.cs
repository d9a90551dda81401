namespace TableFlick.Engine.Physics;

/// <summary>
/// A component that wants a call after every physics step, once the step's contacts and trigger
/// entries have been delivered (a recorder of poses, for one). Steps run only while game time runs.
/// </summary>
public interface IPhysicsStepWatcher
{
    void OnPhysicsStep();
}
