using System.Numerics;
using TableFlick.Engine;

namespace TableFlick;

/// <summary>
/// The table: its picture (frame, grass, markings, goal nets), the rails, posts and goal tubes as
/// bodies, and the goal and near-miss volumes. All sizes of the pitch are written here once. The first side attacks towards +x, so the goal it defends is at −x.
/// </summary>
public static class PitchBuilder
{
    /// <summary>Half the pitch's length (goal line to goal line).</summary>
    public const float HalfLength = 17f;
    /// <summary>Half the pitch's width (touch line to touch line).</summary>
    public const float HalfWidth = 9.5f;
    /// <summary>The pitch's long axis lies at this y (formation tables add it to every y).</summary>
    public const float CentreY = -0.75f;
    /// <summary>Half the goal mouth, post centre to post centre.</summary>
    public const float GoalHalfWidth = 2.9f;
    public const float GoalDepth = 1.8f;
    public const float BorderThickness = 0.7f;
    public const float PostRadius = 0.22f;
    public const float LineWidth = 0.09f;

    // Bodies. Chosen so that the flick impulses of 5 to 45 read well across the pitch: a full human
    // flick (about 25–35) sends a disc some 15–20 units, a disc at full speed sends the ball about
    // twice as far, and the ball banks off the rails. Aether damps speed as v·(1 − dt·drag).
    public const float UnitDiameter = 1.6f;
    public const float UnitThickness = 0.3f;
    public const float UnitMass = 1f;
    public const float UnitDrag = 1.6f;
    public const float UnitAngularDrag = 3f;
    public const float UnitRestitution = 0.35f;
    public const float UnitFriction = 0.1f;
    public const float BallDiameter = 0.9f;
    public const float BallMass = 0.4f;
    public const float BallAngularDrag = 1f;
    public const float BallRestitution = 0.75f;
    public const float BallFriction = 0.05f;
    public const float RailRestitution = 0.6f;
    /// <summary>
    /// Goal volumes start a little behind the goal line, so a goal means the ball is over it, and are
    /// deeper than the ball can travel in one 0.02-s step (sensors get no continuous collision).
    /// </summary>
    public const float GoalVolumeStart = 0.55f, GoalVolumeDepth = 1.15f;

    /// <summary>
    /// Collision layers. Discs lie on their own layer, so the goal mouth can be shut to them alone:
    /// only the ball goes into a net. For discs each goal end is one straight wall from touch line
    /// to touch line, flush with the end rails; posts and end rails meet the ball only. A disc sliding
    /// along the goal end therefore has no post and no seam between rails to catch on and be turned
    /// off its line.
    /// </summary>
    public const int UnitLayer = 2, GoalMouthLayer = 4;
    /// <summary>The net's own tag: the ball plays a soft net sound on it, not the rail's knock.</summary>
    public const string NetTag = "goalNet";

    public static SceneObject Build(Scene scene)
    {
        var table = scene.Create("Table", "Untagged", new Vector3(0, CentreY, 0));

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
        float t = BorderThickness;
        void Rail(string n, Vector3 at, Vector3 size, int collidesWith = ~0)
        {
            var o = scene.Create(table, n, "Border", at);
            o.AddComponent(new BoxCollider(new Vector2(size.X, size.Y)) { Restitution = RailRestitution, Friction = 0.1f, CollidesWith = collidesWith });
        }
        // Long rails run past the goal lines so the corners are closed.
        float longLen = HalfLength * 2 + t * 2;
        Rail("BorderTop", new Vector3(0, HalfWidth + t / 2, -0.35f), new Vector3(longLen, t, 0.7f));
        Rail("BorderBottom", new Vector3(0, -HalfWidth - t / 2, -0.35f), new Vector3(longLen, t, 0.7f));
        // End rails either side of each goal mouth.
        float endLen = HalfWidth - GoalHalfWidth;
        foreach (var s in new[] { -1, 1 })
        {
            float x = s * (HalfLength + t / 2);
            // Discs meet the goal end's own wall instead (see UnitLayer).
            Rail("BorderEnd" + s + "Top", new Vector3(x, GoalHalfWidth + endLen / 2, -0.35f), new Vector3(t, endLen, 0.7f), ~UnitLayer);
            Rail("BorderEnd" + s + "Bottom", new Vector3(x, -GoalHalfWidth - endLen / 2, -0.35f), new Vector3(t, endLen, 0.7f), ~UnitLayer);
            // The goal end for discs: unseen, its face on the goal line, reaching into the long rails.
            const float wallDepth = 0.3f;
            var end = scene.Create(table, "GoalEndWall" + s, "Border", new Vector3(s * (HalfLength + wallDepth / 2), 0, -0.3f));
            end.AddComponent(new BoxCollider(new Vector2(wallDepth, HalfWidth * 2 + t))
            {
                Restitution = RailRestitution, Friction = 0.1f, Layers = GoalMouthLayer, CollidesWith = UnitLayer,
            });
        }
    }

    private static void Goal(Scene scene, SceneObject table, int side)
    {
        float gx = side * HalfLength;
        var goal = scene.Create(table, side < 0 ? "PlayerGoal" : "OpponentGoal", "Untagged", new Vector3(gx, 0, 0));
        // The net and its tubes are drawn in the table picture; these are the tubes' colliders.
        void Bar(string n, Vector3 at, Vector3 size, string tag)
        {
            var o = scene.Create(goal, n, tag, at);
            // The net's sides stand a little proud of the goal line; discs meet the goal end's wall instead.
            o.AddComponent(new BoxCollider(new Vector2(size.X, size.Y)) { Restitution = 0.3f, Friction = 0.1f, CollidesWith = ~UnitLayer });
        }
        Bar("NetBack", new Vector3(side * (GoalDepth + 0.1f), 0, -0.3f), new Vector3(0.2f, GoalHalfWidth * 2 + 0.2f, 0.6f), NetTag);
        Bar("NetSideTop", new Vector3(side * GoalDepth / 2, GoalHalfWidth + 0.1f, -0.3f), new Vector3(GoalDepth + 0.2f, 0.2f, 0.6f), NetTag);
        Bar("NetSideBottom", new Vector3(side * GoalDepth / 2, -GoalHalfWidth - 0.1f, -0.3f), new Vector3(GoalDepth + 0.2f, 0.2f, 0.6f), NetTag);
        foreach (var s in new[] { -1, 1 })
        {
            var post = scene.Create(goal, "Post" + (s < 0 ? "Bottom" : "Top"), "gatePost", new Vector3(0, s * GoalHalfWidth, -0.4f));
            post.AddComponent(new Renderer(MeshShape.Disc, new Vector3(PostRadius * 2, PostRadius * 2, 0.8f), new Material(Palette.Post)) { CastsShadow = true });
            post.AddComponent(new CircleCollider(PostRadius) { Restitution = RailRestitution, CollidesWith = ~UnitLayer });
        }
    }

    /// <summary>The goal volumes, the near-miss zones beside each goal mouth, and the human goal's centre.</summary>
    private static void Volumes(Scene scene)
    {
        float y = CentreY;
        foreach (var side in new[] { -1, 1 })
        {
            float x = side * (HalfLength + GoalVolumeStart + GoalVolumeDepth / 2);
            var goal = scene.Create(side < 0 ? "PlayerGoalTrigger" : "OpponentGoalTrigger",
                side < 0 ? "playerGoalTrigger" : "opponentGoalTrigger", new Vector3(x, y, -0.5f));
            goal.AddComponent(new BoxCollider(new Vector2(GoalVolumeDepth, GoalHalfWidth * 2 - PostRadius * 2)) { IsTrigger = true });
            foreach (var s in new[] { -1, 1 })
            {
                var near = scene.Create("NearGoal" + side + (s < 0 ? "Bottom" : "Top"), "nearGoalTrigger",
                    new Vector3(side * (HalfLength - 0.7f), y + s * (GoalHalfWidth + 1.3f), -0.5f));
                near.AddComponent(new BoxCollider(new Vector2(1.4f, 2.0f)) { IsTrigger = true });
            }
        }
        scene.Create("PlayerBasketCenter", "PlayerBasketCenter", new Vector3(-HalfLength, y, -0.5f));
    }
}
