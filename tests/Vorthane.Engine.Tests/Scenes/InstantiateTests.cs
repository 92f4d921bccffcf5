/*
 * Checks what SceneObject.Instantiate gives back: where the copy's references point, when its
 * creation steps run, and whether it is live or a template. Linked carries a field for each kind
 * of value to be copied, and the tests compare the copy's fields with objects found by name under
 * the copy. CopiesWhenMade starts a second copy from its constructor, so that one Instantiate runs
 * inside another. The remaining tests cover templates, where the place a copy is put decides
 * whether it runs.
 */
using System.Numerics;
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Scenes;

public class InstantiateTests
{
    /// <summary>
    /// Holds an object, a behaviour and a transform reference, a list, a plain number and a
    /// delegate, because a reference into the copied tree has to be redirected in each of these
    /// forms while one leading outside it must stay.
    /// </summary>
    private sealed class Linked : Behaviour
    {
        public SceneObject? partner;
        public Linked? sibling;
        public Transform? outside;
        public List<SceneObject> many = [];
        public int number;
        public Action? callback;
        [NonSerialized] public int creations; // counts this object's own creation, not the original's
        public int hits;
        public void Hit() => hits++;
        protected internal override void OnCreate() => creations++;
    }

    [Fact]
    public void References_inside_the_copy_point_at_the_copies_and_others_are_kept()
    {
        SceneObject original = null!, outsider = null!;
        using var world = new World(_ =>
        {
            outsider = new SceneObject("outsider");
            original = new SceneObject("card");
            var face = new SceneObject("face", original.Transform);
            var a = original.AddBehaviour<Linked>();
            var b = face.AddBehaviour<Linked>();
            a.partner = face;
            a.sibling = b;
            a.outside = outsider.Transform;
            // One list mixes both cases: face lies inside the copied tree and must be swapped for
            // its copy, outsider lies outside and must stay as it is.
            a.many = [face, outsider];
            a.number = 42;
            // The delegate's target is the behaviour on the face, so the copy's callback must be
            // bound to the copied face's behaviour.
            a.callback = b.Hit;
        });

        var copy = SceneObject.Instantiate(original);
        var ca = copy.GetBehaviour<Linked>()!;
        var copyFace = copy.Transform.Find("face")!.SceneObject;
        Assert.Equal("card(Clone)", copy.Name);
        Assert.Same(copyFace, ca.partner);
        Assert.Same(copyFace.GetBehaviour<Linked>(), ca.sibling);
        Assert.Same(outsider.Transform, ca.outside);
        Assert.Equal(42, ca.number);
        Assert.Equal([copyFace, outsider], ca.many);
        // A shared list would let a change to the copy's entries alter the original's.
        Assert.NotSame(original.GetBehaviour<Linked>()!.many, ca.many);

        // Calling the copy's callback raises hits on the copied face to 1 and leaves the original
        // face at 0, which shows where the delegate is bound.
        ca.callback!();
        Assert.Equal(1, copyFace.GetBehaviour<Linked>()!.hits);
        Assert.Equal(0, original.Transform.Find("face")!.SceneObject.GetBehaviour<Linked>()!.hits);
    }

    /// <summary>Makes a copy of another object while it is itself being made (by a copy, say).</summary>
    private sealed class CopiesWhenMade : Behaviour
    {
        /// <summary>
        /// Static because a constructor run by Instantiate cannot be handed the object to copy.
        /// Statics outlast a test, so the test clears the list first and sets this back to null
        /// when done.
        /// </summary>
        public static SceneObject? toCopy;
        public static readonly List<SceneObject> made = [];
        public SceneObject? partner;
        public CopiesWhenMade()
        {
            // Runs while the outer Instantiate is still building its copy. The object copied here
            // carries Linked and not this behaviour, so the nesting ends after one level.
            if (toCopy is { } other) made.Add(SceneObject.Instantiate(other));
        }
    }

    [Fact]
    public void A_copy_made_while_another_is_being_made_leaves_each_its_own_references()
    {
        SceneObject original = null!, other = null!;
        using var world = new World(_ =>
        {
            other = new SceneObject("other");
            var otherChild = new SceneObject("other child", other.Transform);
            other.AddBehaviour<Linked>().partner = otherChild;
            original = new SceneObject("outer");
            var inner = new SceneObject("inner", original.Transform);
            // toCopy is still null at this point, so constructing the original's behaviour makes
            // no nested copy.
            original.AddBehaviour<CopiesWhenMade>().partner = inner;
        });
        CopiesWhenMade.made.Clear();
        CopiesWhenMade.toCopy = other;
        SceneObject copy;
        // The finally block resets the static even if the copy throws; otherwise later
        // constructions of CopiesWhenMade would go on copying an object of a closed world.
        try { copy = SceneObject.Instantiate(original); }
        finally { CopiesWhenMade.toCopy = null; }

        var nested = Assert.Single(CopiesWhenMade.made);
        // The outer copy must link to its own inner object although the nested copy recorded its
        // own pairs of originals and copies in the meantime.
        Assert.Same(copy.Transform.Find("inner")!.SceneObject, copy.GetBehaviour<CopiesWhenMade>()!.partner);
        Assert.Same(nested.Transform.Find("other child")!.SceneObject, nested.GetBehaviour<Linked>()!.partner);

        // Copies made afterwards start from nothing of these two.
        var again = SceneObject.Instantiate(other);
        Assert.Same(again.Transform.Find("other child")!.SceneObject, again.GetBehaviour<Linked>()!.partner);
        Assert.Single(again.Transform.Children);
    }

    [Fact]
    public void A_copy_runs_its_creation_steps_inside_instantiate_when_active_and_on_activation_when_not()
    {
        SceneObject template = null!;
        using var world = new World(_ =>
        {
            template = new SceneObject("t");
            template.AddBehaviour<Linked>();
            // Switched off inside the builder, before the scene's creation steps run, so the
            // template has not been created when it is copied.
            template.SetActive(false);
        });
        var hidden = SceneObject.Instantiate(template);
        Assert.Equal(0, hidden.GetBehaviour<Linked>()!.creations);
        hidden.SetActive(true);
        // Creation ran inside SetActive, with no frame stepped in between.
        Assert.Equal(1, hidden.GetBehaviour<Linked>()!.creations);

        // Activating the template runs its own creation step, so its count is 1. The copy must
        // also read 1: a count carried over from the template would make it 2, which is why the
        // field is marked NonSerialized.
        template.SetActive(true);
        var shown = SceneObject.Instantiate(template);
        Assert.Equal(1, shown.GetBehaviour<Linked>()!.creations);
    }

    [Fact]
    public void A_template_outside_any_scene_is_never_updated_and_its_copies_are()
    {
        Resources.RegisterTemplate("Test/Counter", () =>
        {
            var o = new SceneObject("Counter");
            o.AddBehaviour<Linked>();
            return o;
        });
        using var world = new World(_ => { });
        var template = Resources.LoadTemplate("Test/Counter")!;
        Assert.True(template.IsTemplate);
        // A second load returns the same instance, so code that wants an object of its own must
        // instantiate it.
        Assert.Same(template, Resources.LoadTemplate("Test/Counter"));

        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var copy = SceneObject.Instantiate(template, parent.Transform);
        world.Step();
        Assert.Equal(0, template.GetBehaviour<Linked>()!.creations);
        Assert.Equal(1, copy.GetBehaviour<Linked>()!.creations);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // The template's local position is zero and is kept under the new parent, so the world
        // position is the parent's 5, 0, 0.
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
    }

    [Fact]
    public void A_copy_put_under_a_template_stays_a_template_and_never_starts()
    {
        using var world = new World(_ => { });
        SceneObject panel, button;
        // Objects made while this scope is open belong to no scene. The scope is closed before the
        // copy is made, so the copy's template state must come from its parent, not from the
        // scope.
        using (SceneObject.DetachedScope())
        {
            panel = new SceneObject("Panel");
            button = new SceneObject("Button");
            button.AddBehaviour<Recorder>();
        }
        var copy = SceneObject.Instantiate(button, panel.Transform);
        world.Step(2);

        Assert.True(copy.IsTemplate);
        Assert.Same(panel.Transform, copy.Transform.Parent);
        // No journal was assigned, so this is the Recorder's own list; it would hold entries had a
        // creation or frame step run during the two frames.
        Assert.Empty(copy.GetBehaviour<Recorder>()!.journal);
        Assert.DoesNotContain(world.Scene.RootObjects, o => o == copy);
    }

    [Fact]
    public void Instantiating_a_behaviour_returns_the_matching_behaviour_of_the_copy()
    {
        Linked second = null!;
        using var world = new World(_ =>
        {
            var o = new SceneObject("o");
            o.AddBehaviour<Linked>().number = 1;
            // Two behaviours of one type sit on the same object, so finding the match by type
            // alone would return the first; the number 2 tells them apart.
            second = o.AddBehaviour<Linked>();
            second.number = 2;
        });
        var copy = SceneObject.Instantiate(second);
        Assert.Equal(2, copy.number);
        Assert.NotSame(second, copy);
    }
}
