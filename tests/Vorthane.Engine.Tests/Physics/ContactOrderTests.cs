using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Physics;

/// <summary>
/// The contact book tells a step's contacts in one repeatable order: enters, then stays, then
/// exits, each by the creation order (ids) of its two colliders, whatever order the pairs were
/// found in; for ids small and near the top of their range alike.
/// </summary>
public class ContactOrderTests
{
    /// <summary>Writes every trigger callback it hears into a shared journal.</summary>
    private sealed class Journal : Behaviour, ITriggerEnterHandler<Collider2D>, ITriggerStayHandler<Collider2D>, ITriggerExitHandler<Collider2D>
    {
        public List<string> lines = null!;
        public void OnTriggerEnter(Collider2D other) => lines.Add($"enter {Name}-{other.Name}");
        public void OnTriggerStay(Collider2D other) => lines.Add($"stay {Name}-{other.Name}");
        public void OnTriggerExit(Collider2D other) => lines.Add($"exit {Name}-{other.Name}");
    }

    /// <summary>A world whose bodies all move, so no trigger overlap is kept for bodies at rest.</summary>
    private sealed class Moving : IContactWorld<Collider2D, Collision2D>
    {
        public bool IsMoving(Collider2D collider) => true;
        public Collision2D Describe(Collider2D self, Collider2D other, ContactKind kind) => throw new InvalidOperationException("triggers are not described");
    }

    /// <summary>Triggers c1, c2, … into <paramref name="c"/>, each keeping its journal in <paramref name="lines"/>.</summary>
    private static World Triggers(BoxCollider2D[] c, List<string> lines) => new(_ =>
    {
        for (int i = 1; i < c.Length; i++)
        {
            // Far apart: the world's own physics finds no contact between them.
            var o = new SceneObject($"c{i}");
            o.Transform.Position = new Vector3(i * 10, 0, 0);
            c[i] = o.AddBehaviour<BoxCollider2D>();
            c[i].IsTrigger = true;
            o.AddBehaviour<Journal>().lines = lines;
        }
    });

    [Theory]
    [InlineData(0)]
    [InlineData(int.MaxValue - 10)]
    public void A_steps_contacts_are_told_enters_then_stays_then_exits_each_by_creation_order(int firstId)
    {
        var lines = new List<string>();
        var c = new BoxCollider2D[6];
        using var world = Triggers(c, lines);
        for (int i = 1; i < c.Length; i++) c[i].id = firstId + i;
        var book = new ContactBook<Collider2D, Collision2D>(new Moving());

        book.Begin();
        book.Touch(c[3], c[4], trigger: true);
        book.Touch(c[2], c[1], trigger: true);
        book.Touch(c[1], c[3], trigger: true);
        book.Dispatch();
        Assert.Equal(
            ["enter c1-c2", "enter c2-c1", "enter c1-c3", "enter c3-c1", "enter c3-c4", "enter c4-c3"],
            lines);

        lines.Clear();
        book.Begin();
        book.Touch(c[5], c[2], trigger: true);
        book.Touch(c[3], c[1], trigger: true);
        book.Touch(c[4], c[5], trigger: true);
        book.Dispatch();
        Assert.Equal(
            ["enter c2-c5", "enter c5-c2", "enter c4-c5", "enter c5-c4", "stay c1-c3", "stay c3-c1",
             "exit c1-c2", "exit c2-c1", "exit c3-c4", "exit c4-c3"],
            lines);
    }

    [Fact]
    public void A_pair_found_twice_in_a_step_is_told_once_and_a_pair_that_parted_enters_again()
    {
        var lines = new List<string>();
        var c = new BoxCollider2D[3];
        using var world = Triggers(c, lines);
        var book = new ContactBook<Collider2D, Collision2D>(new Moving());
        void Step(params (int A, int B)[] touching)
        {
            lines.Clear();
            book.Begin();
            foreach (var (a, b) in touching) book.Touch(c[a], c[b], trigger: true);
            book.Dispatch();
        }

        Step((1, 2), (2, 1));
        Assert.Equal(["enter c1-c2", "enter c2-c1"], lines);
        Step((2, 1), (1, 2));
        Assert.Equal(["stay c1-c2", "stay c2-c1"], lines);
        Step();
        Assert.Equal(["exit c1-c2", "exit c2-c1"], lines);
        Step();
        Assert.Empty(lines);
        Step((1, 2));
        Assert.Equal(["enter c1-c2", "enter c2-c1"], lines);
    }
}
