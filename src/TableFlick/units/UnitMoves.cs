using System.Collections;
using System.Numerics;
using TableFlick.Data;

namespace TableFlick.Units;

/// <summary>
/// The glides both sides share: a team into a formation, a team into a trickshot layout, one unit
/// to a spot. Colliders are off on the way so gliding units push nothing. A glide waits only for
/// frames in which the match runs, so it never ends (colliders back on) inside a pause.
/// </summary>
public static class UnitMoves
{
    /// <summary>A flag texture by team number; an out-of-table number shows the nearest team's flag.</summary>
    public static Texture? Flag(Texture[] flags, int team)
    {
        if (flags.Length == 0) return null;
        return flags[Math.Clamp(team, 0, flags.Length - 1)];
    }

    public static void SetColliders(SceneObject unit, bool on)
    {
        var c = unit.GetComponent<Collider>();
        if (c is not null) c.ColliderOn = on;
    }

    public static IEnumerator Formation(SceneObject[] team, int formationIndex, float speed, int mirror)
    {
        var start = new Vector3[team.Length];
        for (int i = 0; i < team.Length; i++)
        {
            start[i] = team[i].Position;
            SetColliders(team[i], false);
        }
        float t = 0;
        do
        {
            t += Clock.DeltaTime * speed;
            for (int i = 0; i < team.Length; i++)
            {
                var p = FormationManager.getPositionInFormation(formationIndex, i);
                team[i].Position = new Vector3(Smooth.Step(start[i].X, p.X * mirror, t), Smooth.Step(start[i].Y, p.Y, t), FormationManager.fixedZ);
            }
            yield return WaitGameFrame.Next;
        } while (t < 1);
        for (int i = 0; i < team.Length; i++) SetColliders(team[i], true);
    }

    public static IEnumerator Trickshot(SceneObject[] team, int layout, float speed, int mirror, FormationManager.FormationType type)
    {
        var start = new Vector3[team.Length];
        var target = new Vector3[team.Length];
        for (int i = 0; i < team.Length; i++)
        {
            start[i] = team[i].Position;
            SetColliders(team[i], false);
            target[i] = FormationManager.getPositionInTrickshotFormation(layout, i, type);
            SetRenderers(team[i], target[i] != Vector3.Zero);
        }
        float t = 0;
        do
        {
            t += Clock.DeltaTime * speed;
            for (int i = 0; i < team.Length; i++)
            {
                var q = target[i];
                if (q == Vector3.Zero) continue;
                team[i].Position = new Vector3(Smooth.Step(start[i].X, q.X * mirror, t), Smooth.Step(start[i].Y, q.Y, t), FormationManager.fixedZ);
            }
            yield return WaitGameFrame.Next;
        } while (t < 1);
        for (int i = 0; i < team.Length; i++)
        {
            var own = team[i].GetComponent<Renderer>();
            SetColliders(team[i], own is not null && own.Enabled);
        }
    }

    public static IEnumerator ToPosition(SceneObject[] units, Vector3 pos, float speed)
    {
        if (units.Length == 0) yield break;
        var unit = units[0];
        var start = unit.Position;
        SetColliders(unit, false);
        float t = 0;
        do
        {
            t += Clock.DeltaTime * speed;
            unit.Position = new Vector3(Smooth.Step(start.X, pos.X, t), Smooth.Step(start.Y, pos.Y, t), start.Z);
            yield return WaitGameFrame.Next;
        } while (t < 1);
        SetColliders(unit, true);
    }

    private static readonly List<Renderer> scratch = new();

    /// <summary>Shows or hides every renderer of the unit and its children.</summary>
    public static void SetRenderers(SceneObject unit, bool on)
    {
        scratch.Clear();
        unit.GetComponentsInChildren(scratch);
        foreach (var r in scratch) r.Enabled = on;
    }
}
