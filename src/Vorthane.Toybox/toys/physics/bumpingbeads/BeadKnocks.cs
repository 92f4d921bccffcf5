using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Toys.Physics.BumpingBeads;

/// <summary>
/// Makes a knock carry down the row. The beads' contacts are found ahead of time (a bead moves
/// several times its overlap allowance in one step), and the solver closes such a contact without
/// a bounce: left alone, a thrown bead would stop against the row and the whole row sway on as one.
/// Beads of one size on one beam are the textbook case of an elastic knock, so after a step in which
/// two neighbours met while closing, their swings are exchanged as such a knock exchanges them (the
/// hard steel loses a little): the struck bead flies on and passes the knock to the next.
/// Any two beads can meet (a high bead can swing over its neighbour), so every pair is looked at.
/// </summary>
public class BeadKnocks : Behaviour
{
    /// <summary>Share of the closing speed the beads keep.</summary>
    public float restitution = 0.96f;
    /// <summary>Closing speeds below this (radians per second) are beads resting against each other, not a knock.</summary>
    public float knockSpeed = 0.05f;
    /// <summary>Centre to centre at which two beads count as touching.</summary>
    public float touching = 2 * BumpingBeadsScene.BeadRadius + 0.02f;

    /// <summary>The pivots from left to right.</summary>
    public List<Rigidbody> pivots = [];
    /// <summary>Each pivot's bead.</summary>
    public List<Transform> beads = [];

    [NonSerialized] private float[] before = [];
    [NonSerialized] private float[] after = [];
    [NonSerialized] private bool[] knocked = [];
    // The hardest knock of this step and where it fell: a knock carried down the row is one clack.
    [NonSerialized] private float loudest;
    [NonSerialized] private Vector3 loudestAt;

    protected override void OnPhysicsStep()
    {
        int n = Math.Min(pivots.Count, beads.Count);
        if (before.Length != n) { (before, after, knocked) = (new float[n], new float[n], new bool[n]); Record(n); return; }
        for (int i = 0; i < n; i++) { after[i] = before[i]; knocked[i] = false; }
        loudest = 0;
        // A knock passes along a row of touching beads within one step: rightward knocks are
        // followed from the left end, leftward ones from the right, each pair once.
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++) Knock(i, j);
        for (int i = n - 1; i >= 0; i--)
            for (int j = i - 1; j >= 0; j--) Knock(j, i);
        for (int i = 0; i < n; i++)
            if (knocked[i] && pivots[i].Exists()) pivots[i].AngularVelocity = new Vector3(0, 0, after[i]);
        if (loudest > 0) BumpingBeadsSounds.Clack(loudest, loudestAt, this);
        Record(n);
    }

    /// <summary>
    /// Gives beads <paramref name="i"/> and <paramref name="j"/> the knock of two equal pendulums,
    /// when they met while closing in the last step: an impulse along the line between the beads,
    /// turned into each pivot's swing by the lever its string gives it there.
    /// </summary>
    private void Knock(int i, int j)
    {
        if (!pivots[i].Exists() || !pivots[j].Exists()) return;
        var between = (beads[j].Position - beads[i].Position).XY();
        float d = between.Length();
        if (d > touching || d < 1e-6f) return;
        var normal = between / d;
        float li = Lever(i, normal), lj = Lever(j, normal);
        float levers = li * li + lj * lj;
        if (levers < 1e-6f) return;
        // The beads' speeds toward each other, before the step and after the solver's answer.
        float closing = after[i] * li - after[j] * lj;
        if (closing <= knockSpeed) return;
        if (Spin(i) * li - Spin(j) * lj > closing * 0.5f) return; // the solver let them go on closing: they have not met
        float impulse = (1 + restitution) * closing / levers;
        after[i] -= impulse * li;
        after[j] += impulse * lj;
        knocked[i] = knocked[j] = true;
        if (closing > loudest) (loudest, loudestAt) = (closing, (beads[i].Position + beads[j].Position) / 2);
    }

    /// <summary>How fast bead <paramref name="i"/> moves along <paramref name="direction"/> per radian per second of its pivot.</summary>
    private float Lever(int i, Vector2 direction)
    {
        var arm = (beads[i].Position - pivots[i].Position).XY();
        return arm.X * direction.Y - arm.Y * direction.X;
    }

    private void Record(int n)
    {
        for (int i = 0; i < n; i++) before[i] = pivots[i].Exists() ? Spin(i) : 0;
    }

    private float Spin(int i) => pivots[i].AngularVelocity.Z;

}
