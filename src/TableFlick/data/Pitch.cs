namespace TableFlick.Data;

/// <summary>
/// The table's measures and the bodies' physical constants, written here once: the pitch builder,
/// the pictures, the units, the guide and the advert clip all read them. The first side attacks
/// towards +x, so the goal it defends is at −x.
/// </summary>
public static class Pitch
{
    /// <summary>Half the pitch's length (goal line to goal line).</summary>
    public const float HalfLength = 17f;
    /// <summary>Half the pitch's width (touch line to touch line).</summary>
    public const float HalfWidth = 9.5f;
    /// <summary>The pitch's long axis lies at this y (formation tables add it to every y).</summary>
    public const float CentreY = -0.75f;
    /// <summary>
    /// The layer, as heights (z, lower is higher up), that a view from the table's other end turns:
    /// from above the aiming arrows (−2) down to the rails, posts, discs and ball, just over the
    /// table's own picture (0.02). That picture is the same half round, and left as it is, the light
    /// painted into its frame still falls from the upper left; the floor under it stays too. The
    /// pitch's surface (0), where a pointer is brought down to, is inside the layer with room to spare.
    /// The GOAL and FOUL banners (<see cref="BannerZ"/>) and the HUD stand above it and never turn.
    /// </summary>
    public const float TurnedTop = -2.3f, TurnedBottom = 0.01f;
    /// <summary>The height of the GOAL and FOUL banners: over the aiming arrows, under the HUD.</summary>
    public const float BannerZ = -2.6f;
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
}
