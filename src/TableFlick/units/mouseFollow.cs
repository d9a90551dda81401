/*
 * Each frame projects the first touch, or the mouse when there is no touch, into the world and
 * moves its object there, holding z at zOffset.
 */
namespace TableFlick.Units;

/// <summary>Keeps the pointer marker under the pointer on the pitch plane.</summary>
public class mouseFollow : Component
{
    public float zOffset = -0.5f;
    public System.Numerics.Vector3 tmpPosition;

    protected override void OnSceneStart()
    {
        var p = Position;
        Position = new System.Numerics.Vector3(p.X, p.Y, zOffset);
    }

    protected override void OnUpdate()
    {
        var cam = Camera.Main;
        // Without a main camera the marker stays where it was.
        if (cam is null) return;
        var screen = Input.TouchCount > 0 ? Input.GetTouch(0).Position : Input.MousePosition;
        tmpPosition = cam.ScreenToWorldPoint(new System.Numerics.Vector3(screen.X, screen.Y, 10));
        Position = new System.Numerics.Vector3(tmpPosition.X, tmpPosition.Y, zOffset);
    }
}
