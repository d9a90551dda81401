using System.Numerics;
using TableFlick.Engine;

namespace TableFlick;

/// <summary>
/// The table: grass, markings, the wooden frame and the two goals with nets. All sizes of the pitch
/// are written here once. The first side attacks towards +x, so the goal it defends is at −x.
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

    private static Texture? grass, net;

    public static SceneObject Build(Scene scene)
    {
        var table = scene.Create("Table", "Untagged", new Vector3(0, CentreY, 0));

        // Frame: a dark base larger than the pitch, a wooden rim on top of it.
        float fw = HalfLength + GoalDepth + BorderThickness + 0.3f, fh = HalfWidth + BorderThickness;
        var frame = scene.Create(table, "Frame", "Untagged", new Vector3(0, 0, 0.6f));
        frame.AddComponent(new Renderer(MeshShape.RoundedQuad, new Vector3(fw * 2 + 0.6f, fh * 2 + 0.6f, 0.9f), new Material(Palette.WoodDark, null, unlit: true)));

        var surface = scene.Create(table, "Pitch", "Untagged", new Vector3(0, 0, 0.02f));
        surface.AddComponent(new Renderer(MeshShape.Quad, new Vector3(HalfLength * 2, HalfWidth * 2, 1),
            new Material(Color.White, Grass(), unlit: true)));

        Markings(scene, table);
        Borders(scene, table);
        Goal(scene, table, -1);
        Goal(scene, table, +1);
        Volumes(scene);
        return table;
    }

    private static void Markings(Scene scene, SceneObject table)
    {
        const float z = 0.01f;
        void Line(string n, float x, float y, float w, float h) =>
            Ui.Rect(scene, table, n, new Vector3(x, y, z), new Vector2(w, h), Palette.Line);

        Line("CentreLine", 0, 0, LineWidth, HalfWidth * 2);
        var circle = scene.Create(table, "CentreCircle", "Untagged", new Vector3(0, 0, z));
        circle.AddComponent(new Renderer(MeshShape.Ring, new Vector3(7f, 7f - LineWidth * 2, 1), new Material(Palette.Line, null, unlit: true)));
        var spot = scene.Create(table, "CentreSpot", "Untagged", new Vector3(0, 0, z));
        spot.AddComponent(new Renderer(MeshShape.Ring, new Vector3(0.35f, 0f, 1), new Material(Palette.Line, null, unlit: true)));
        Line("TouchTop", 0, HalfWidth - LineWidth / 2, HalfLength * 2, LineWidth);
        Line("TouchBottom", 0, -HalfWidth + LineWidth / 2, HalfLength * 2, LineWidth);
        foreach (var s in new[] { -1, 1 })
        {
            float gx = s * HalfLength;
            Line(s < 0 ? "GoalLineLeft" : "GoalLineRight", gx - s * LineWidth / 2, 0, LineWidth, HalfWidth * 2);
            // penalty box and goal box
            float bx = gx - s * 5.2f, bh = 6.6f;
            Line("Box" + s + "Front", bx, 0, LineWidth, bh * 2);
            Line("Box" + s + "Top", (gx + bx) / 2, bh, 5.2f, LineWidth);
            Line("Box" + s + "Bottom", (gx + bx) / 2, -bh, 5.2f, LineWidth);
            float sx = gx - s * 2.2f, sh = 4f;
            Line("Small" + s + "Front", sx, 0, LineWidth, sh * 2);
            Line("Small" + s + "Top", (gx + sx) / 2, sh, 2.2f, LineWidth);
            Line("Small" + s + "Bottom", (gx + sx) / 2, -sh, 2.2f, LineWidth);
            var pspot = scene.Create(table, "PenaltySpot" + s, "Untagged", new Vector3(gx - s * 3.6f, 0, z));
            pspot.AddComponent(new Renderer(MeshShape.Ring, new Vector3(0.3f, 0f, 1), new Material(Palette.Line, null, unlit: true)));
        }
    }

    private static void Borders(Scene scene, SceneObject table)
    {
        var wood = new Material(Palette.Wood);
        float t = BorderThickness;
        void Rail(string n, Vector3 at, Vector3 size, int collidesWith = ~0)
        {
            var o = scene.Create(table, n, "Border", at);
            o.AddComponent(new Renderer(MeshShape.Box, size, wood.Copy()));
            o.AddComponent(new BoxCollider(new Vector2(size.X, size.Y)) { restitution = RailRestitution, friction = 0.1f, collidesWith = collidesWith });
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
                restitution = RailRestitution, friction = 0.1f, layers = GoalMouthLayer, collidesWith = UnitLayer,
            });
        }
    }

    private static void Goal(Scene scene, SceneObject table, int side)
    {
        float gx = side * HalfLength;
        var goal = scene.Create(table, side < 0 ? "PlayerGoal" : "OpponentGoal", "Untagged", new Vector3(gx, 0, 0));
        // Net: a floor of netting behind the line, walled on three sides.
        var netFloor = scene.Create(goal, "Net", "Untagged", new Vector3(side * GoalDepth / 2, 0, 0.005f));
        netFloor.AddComponent(new Renderer(MeshShape.Quad, new Vector3(GoalDepth, GoalHalfWidth * 2, 1), new Material(Color.White, Net(), unlit: true)));
        var frameMat = new Material(Palette.Post);
        void Bar(string n, Vector3 at, Vector3 size, string tag)
        {
            var o = scene.Create(goal, n, tag, at);
            o.AddComponent(new Renderer(MeshShape.Box, size, frameMat.Copy()));
            // The net's sides stand a little proud of the goal line; discs meet the goal end's wall instead.
            o.AddComponent(new BoxCollider(new Vector2(size.X, size.Y)) { restitution = 0.3f, friction = 0.1f, collidesWith = ~UnitLayer });
        }
        Bar("NetBack", new Vector3(side * (GoalDepth + 0.1f), 0, -0.3f), new Vector3(0.2f, GoalHalfWidth * 2 + 0.2f, 0.6f), NetTag);
        Bar("NetSideTop", new Vector3(side * GoalDepth / 2, GoalHalfWidth + 0.1f, -0.3f), new Vector3(GoalDepth + 0.2f, 0.2f, 0.6f), NetTag);
        Bar("NetSideBottom", new Vector3(side * GoalDepth / 2, -GoalHalfWidth - 0.1f, -0.3f), new Vector3(GoalDepth + 0.2f, 0.2f, 0.6f), NetTag);
        foreach (var s in new[] { -1, 1 })
        {
            var post = scene.Create(goal, "Post" + (s < 0 ? "Bottom" : "Top"), "gatePost", new Vector3(0, s * GoalHalfWidth, -0.4f));
            post.AddComponent(new Renderer(MeshShape.Disc, new Vector3(PostRadius * 2, PostRadius * 2, 0.8f), new Material(Palette.Post)) { castsShadow = true });
            post.AddComponent(new CircleCollider(PostRadius) { restitution = RailRestitution, collidesWith = ~UnitLayer });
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
            goal.AddComponent(new BoxCollider(new Vector2(GoalVolumeDepth, GoalHalfWidth * 2 - PostRadius * 2)) { isTrigger = true });
            foreach (var s in new[] { -1, 1 })
            {
                var near = scene.Create("NearGoal" + side + (s < 0 ? "Bottom" : "Top"), "nearGoalTrigger",
                    new Vector3(side * (HalfLength - 0.7f), y + s * (GoalHalfWidth + 1.3f), -0.5f));
                near.AddComponent(new BoxCollider(new Vector2(1.4f, 2.0f)) { isTrigger = true });
            }
        }
        scene.Create("PlayerBasketCenter", "PlayerBasketCenter", new Vector3(-HalfLength, y, -0.5f));
    }

    private static Texture Grass()
    {
        if (grass is not null) return grass;
        // Mown stripes across the length, with a faint grain so the surface does not look flat.
        const int w = 1024, h = 576;
        var t = new Texture("pitch-grass", w, h);
        var rng = new Random(7);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int stripe = x * 12 / w;
                var c = stripe % 2 == 0 ? Palette.GrassDark : Palette.GrassLight;
                float grain = (float)(rng.NextDouble() - 0.5) * 0.03f;
                float vignette = 1f - 0.1f * MathF.Pow(MathF.Abs(y / (float)h - 0.5f) * 2, 3);
                t.SetPixel(x, y, new Color((c.r + grain) * vignette, (c.g + grain) * vignette, (c.b + grain) * vignette, 1));
            }
        return grass = t;
    }

    private static Texture Net()
    {
        if (net is not null) return net;
        const int w = 64, h = 192;
        var t = new Texture("goal-net", w, h);
        t.Fill(new Color(0.1f, 0.2f, 0.12f, 0.55f));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (x % 8 == 0 || y % 8 == 0) t.SetPixel(x, y, new Color(0.92f, 0.95f, 0.92f, 0.85f));
        return net = t;
    }
}
