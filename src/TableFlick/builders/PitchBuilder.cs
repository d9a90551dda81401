using System.Numerics;
using TableFlick.Assets;
using TableFlick.Data;

namespace TableFlick.Builders;

/// <summary>
/// The table: its picture (frame, grass, markings, goal nets), the rails, posts and goal tubes as
/// bodies, and the goal and near-miss volumes. Its sizes are <see cref="Pitch"/>'s.
/// </summary>
public static class PitchBuilder
{
    public static SceneObject Build(Scene scene)
    {
        var table = scene.Create("Table", "Untagged", new Vector3(0, Pitch.CentreY, 0));

        // The frame, grass, markings and the goals' nets are one picture, light and shadow baked in
        // (TableArt); the rails and goal tubes below are its colliders, the posts stand on it.
        var surface = scene.Create(table, "Pitch", "Untagged", new Vector3(0, 0, 0.02f));
        surface.AddComponent(new Renderer(MeshShape.Quad, new Vector3(TableArt.HalfWidth * 2, TableArt.HalfHeight * 2, 1),
            new Material(Color.White, TableArt.Shared, unlit: true)));

        Borders(scene, table);
        Goal(scene, table, -1);
        Goal(scene, table, +1);
        Volumes(scene);
        return table;
    }

    private static void Borders(Scene scene, SceneObject table)
    {
        float t = Pitch.BorderThickness;
        void Rail(string n, Vector3 at, Vector3 size, int collidesWith = ~0)
        {
            var o = scene.Create(table, n, "Border", at);
            o.AddComponent(new BoxCollider(new Vector2(size.X, size.Y)) { Restitution = Pitch.RailRestitution, Friction = 0.1f, CollidesWith = collidesWith });
        }
        // Long rails run past the goal lines so the corners are closed.
        float longLen = Pitch.HalfLength * 2 + t * 2;
        Rail("BorderTop", new Vector3(0, Pitch.HalfWidth + t / 2, -0.35f), new Vector3(longLen, t, 0.7f));
        Rail("BorderBottom", new Vector3(0, -Pitch.HalfWidth - t / 2, -0.35f), new Vector3(longLen, t, 0.7f));
        // End rails either side of each goal mouth.
        float endLen = Pitch.HalfWidth - Pitch.GoalHalfWidth;
        foreach (var s in new[] { -1, 1 })
        {
            float x = s * (Pitch.HalfLength + t / 2);
            // Discs meet the goal end's own wall instead (see Pitch.UnitLayer).
            Rail("BorderEnd" + s + "Top", new Vector3(x, Pitch.GoalHalfWidth + endLen / 2, -0.35f), new Vector3(t, endLen, 0.7f), ~Pitch.UnitLayer);
            Rail("BorderEnd" + s + "Bottom", new Vector3(x, -Pitch.GoalHalfWidth - endLen / 2, -0.35f), new Vector3(t, endLen, 0.7f), ~Pitch.UnitLayer);
            // The goal end for discs: unseen, its face on the goal line, reaching into the long rails.
            const float wallDepth = 0.3f;
            var end = scene.Create(table, "GoalEndWall" + s, "Border", new Vector3(s * (Pitch.HalfLength + wallDepth / 2), 0, -0.3f));
            end.AddComponent(new BoxCollider(new Vector2(wallDepth, Pitch.HalfWidth * 2 + t))
            {
                Restitution = Pitch.RailRestitution, Friction = 0.1f, Layers = Pitch.GoalMouthLayer, CollidesWith = Pitch.UnitLayer,
            });
        }
    }

    private static void Goal(Scene scene, SceneObject table, int side)
    {
        float gx = side * Pitch.HalfLength;
        var goal = scene.Create(table, side < 0 ? "PlayerGoal" : "OpponentGoal", "Untagged", new Vector3(gx, 0, 0));
        // The net and its tubes are drawn in the table picture; these are the tubes' colliders.
        void Bar(string n, Vector3 at, Vector3 size, string tag)
        {
            var o = scene.Create(goal, n, tag, at);
            // The net's sides stand a little proud of the goal line; discs meet the goal end's wall instead.
            o.AddComponent(new BoxCollider(new Vector2(size.X, size.Y)) { Restitution = 0.3f, Friction = 0.1f, CollidesWith = ~Pitch.UnitLayer });
        }
        Bar("NetBack", new Vector3(side * (Pitch.GoalDepth + 0.1f), 0, -0.3f), new Vector3(0.2f, Pitch.GoalHalfWidth * 2 + 0.2f, 0.6f), Pitch.NetTag);
        Bar("NetSideTop", new Vector3(side * Pitch.GoalDepth / 2, Pitch.GoalHalfWidth + 0.1f, -0.3f), new Vector3(Pitch.GoalDepth + 0.2f, 0.2f, 0.6f), Pitch.NetTag);
        Bar("NetSideBottom", new Vector3(side * Pitch.GoalDepth / 2, -Pitch.GoalHalfWidth - 0.1f, -0.3f), new Vector3(Pitch.GoalDepth + 0.2f, 0.2f, 0.6f), Pitch.NetTag);
        foreach (var s in new[] { -1, 1 })
        {
            var post = scene.Create(goal, "Post" + (s < 0 ? "Bottom" : "Top"), "gatePost", new Vector3(0, s * Pitch.GoalHalfWidth, -0.4f));
            post.AddComponent(new Renderer(MeshShape.Disc, new Vector3(Pitch.PostRadius * 2, Pitch.PostRadius * 2, 0.8f), new Material(Palette.Post)) { CastsShadow = true });
            post.AddComponent(new CircleCollider(Pitch.PostRadius) { Restitution = Pitch.RailRestitution, CollidesWith = ~Pitch.UnitLayer });
        }
    }

    /// <summary>The goal volumes, the near-miss zones beside each goal mouth, and the human goal's centre.</summary>
    private static void Volumes(Scene scene)
    {
        float y = Pitch.CentreY;
        foreach (var side in new[] { -1, 1 })
        {
            float x = side * (Pitch.HalfLength + Pitch.GoalVolumeStart + Pitch.GoalVolumeDepth / 2);
            var goal = scene.Create(side < 0 ? "PlayerGoalTrigger" : "OpponentGoalTrigger",
                side < 0 ? "playerGoalTrigger" : "opponentGoalTrigger", new Vector3(x, y, -0.5f));
            goal.AddComponent(new BoxCollider(new Vector2(Pitch.GoalVolumeDepth, Pitch.GoalHalfWidth * 2 - Pitch.PostRadius * 2)) { IsTrigger = true });
            foreach (var s in new[] { -1, 1 })
            {
                var near = scene.Create("NearGoal" + side + (s < 0 ? "Bottom" : "Top"), "nearGoalTrigger",
                    new Vector3(side * (Pitch.HalfLength - 0.7f), y + s * (Pitch.GoalHalfWidth + 1.3f), -0.5f));
                near.AddComponent(new BoxCollider(new Vector2(1.4f, 2.0f)) { IsTrigger = true });
            }
        }
        scene.Create("PlayerBasketCenter", "PlayerBasketCenter", new Vector3(-Pitch.HalfLength, y, -0.5f));
    }
}
