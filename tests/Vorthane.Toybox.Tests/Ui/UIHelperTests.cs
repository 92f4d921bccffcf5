/*
 * Checks how UIHelper creates, caches and revives panels. GetUI with a type looks in a cache keyed
 * by the type's full name and puts new copies under the main canvas; GetUI with a name caches by
 * that name and puts them under the object tagged as the middle. Hiding keeps the cached copy,
 * while closing, destroying or a scene load makes the next request build a new one. The stage's
 * log stands as evidence for what was hidden, destroyed or refused.
 */
using System.Numerics;
using Vorthane.Engine;
using Vorthane.UI;

namespace Vorthane.Toybox.Tests.Ui;

public class UIHelperTests
{
    [Fact]
    public void Asking_twice_returns_the_same_panel_untouched_and_a_hidden_one_is_shown_again()
    {
        using var stage = new UiStage();
        var first = UIHelper.GetUI<TestPanel>(TestPanels.Panel)!;
        // The changed field and position act as markers: a reset or a rebuilt panel would lose
        // them.
        first.opened = 3;
        first.RectTransform().AnchoredPosition = new Vector2(10, 20);

        var again = UIHelper.GetUI<TestPanel>(TestPanels.Panel);
        Assert.Same(first, again);
        Assert.Equal(new Vector2(10, 20), first.RectTransform().AnchoredPosition);
        Assert.Equal(3, first.opened);

        first.Hide();
        Assert.False(first.SceneObject.ActiveSelf);
        // The match includes the closing and opening colour tags and the (Clone) suffix, so
        // changing the log's markup breaks it even when hiding still works.
        Assert.True(stage.Log.Contains("面板隐藏:</color><color=yellow>TestPanel(Clone)"));
        Assert.Same(first, UIHelper.GetUI<TestPanel>(TestPanels.Panel));
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Single(stage.Scene.FindBehaviours<TestPanel>());
    }

    [Fact]
    public void After_close_or_a_scene_load_a_fresh_copy_is_made_and_the_entry_replaced()
    {
        using var stage = new UiStage();
        var first = UIHelper.GetUI<TestPanel>(TestPanels.Panel)!;
        first.Close();
        Assert.True(stage.Log.Contains("面板销毁:</color><color=yellow>TestPanel(Clone)"));
        // No frame has run since Close, so the cache must already treat the closed panel as gone,
        // not wait for its destruction to finish.
        var second = UIHelper.GetUI<TestPanel>(TestPanels.Panel)!; // asked in the frame it was closed
        Assert.NotSame(first, second);
        stage.Step();
        Assert.False(first.Exists());
        Assert.True(second.Exists());
        Assert.Same(second, UIHelper.uiCacheDict![typeof(TestPanel).FullName!]);

        stage.Load(UiStage.WithCanvas);
        Assert.False(second.Exists(), "the scene load destroyed it");
        var third = UIHelper.GetUI<TestPanel>(TestPanels.Panel)!;
        Assert.True(third.Exists());
        Assert.NotSame(second, third);
        // stage.Canvas is read after the load, so the third panel has to hang under the new
        // scene's canvas.
        Assert.Same(stage.Canvas, third.Transform.Parent);
    }

    [Fact]
    public void The_cache_is_keyed_by_type_so_another_path_returns_the_live_copy()
    {
        using var stage = new UiStage();
        var first = UIHelper.GetUI<TestPanel>(TestPanels.Panel)!;
        // The path is only used when a copy has to be made. A live TestPanel answers first, so the
        // second path has no effect; OtherPanel below has its own type name and so its own entry.
        var other = UIHelper.GetUI<TestPanel>(TestPanels.PanelElsewhere)!;
        Assert.Same(first, other);
        Assert.Equal(new Vector2(600, 400), other.RectTransform().SizeDelta);
        Assert.NotSame(first, UIHelper.GetUI<OtherPanel>(TestPanels.Other) as BaseUI);
    }

    /// <summary>
    /// Size delta is relative to the anchors. On the 1080 × 1920 canvas the stretched row's (-40,
    /// -80) gives a panel of 1040 × 1840, while the rows with a single anchor point get exactly the
    /// size stated.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2> Layouts => new()
    {
        { "centred", new Vector2(0.5f), new Vector2(0.5f), new Vector2(600, 400), new Vector2(0.5f) },
        { "stretched", Vector2.Zero, Vector2.One, new Vector2(-40, -80), new Vector2(0.5f) },
        { "hung from the top", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(900, 300), new Vector2(0.5f, 1) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void A_new_copy_keeps_its_size_delta_sits_on_its_anchors_and_has_unit_scale(string layout, Vector2 anchorMin, Vector2 anchorMax, Vector2 sizeDelta, Vector2 pivot)
    {
        // Each layout registers under its own path, so one row's template does not replace
        // another's.
        var path = "UI/Layout-" + layout;
        Resources.RegisterTemplate(path, () => TestPanels.Make<OtherPanel>("Layout", anchorMin, anchorMax, sizeDelta, pivot));
        using var stage = new UiStage();
        var panel = UIHelper.GetUI<OtherPanel>(path)!;
        var rt = panel.RectTransform();
        Assert.Same(stage.Canvas, rt.Parent);
        Assert.Same(stage.Canvas, panel.parent);
        Assert.Equal(sizeDelta, rt.SizeDelta);
        Assert.Equal(Vector2.Zero, rt.AnchoredPosition);
        Assert.Equal(Vector3.One, rt.LocalScale);
        Assert.Equal(anchorMin, rt.AnchorMin);
        // A zero anchored position is a zero local position only when anchor and pivot both sit at
        // the canvas centre. The panel hung from the top has its pivot on the top edge, away from
        // the centre, so it is left out here.
        if (pivot == new Vector2(0.5f) && anchorMin == anchorMax) Assert.Equal(Vector3.Zero, rt.LocalPosition);
    }

    [Fact]
    public void Hide_and_close_on_a_destroyed_panel_do_nothing()
    {
        using var stage = new UiStage();
        var panel = UIHelper.GetUI<TestPanel>(TestPanels.Panel)!;
        panel.SceneObject.Destroy();
        stage.Step();
        // Cleared after the destruction has gone through, so an entry found below can only come
        // from Hide or Close.
        stage.Log.Clear();
        panel.Hide();
        panel.Close();
        Assert.Empty(stage.Log.Entries);

        var closedTwice = UIHelper.GetUI<TestPanel>(TestPanels.Panel)!;
        closedTwice.Close();
        closedTwice.Close();
        // The log was cleared earlier in the test, so the single entry belongs to the first Close;
        // the second finds the panel already closed.
        Assert.Equal(1, stage.Log.Count("面板销毁"));
    }

    [Fact]
    public void A_missing_template_or_canvas_is_an_error_line_and_no_panel()
    {
        using (var stage = new UiStage())
        {
            Assert.Null(UIHelper.GetUI<TestPanel>("UI/NoSuchPanel"));
            Assert.True(stage.Log.Contains("UI/NoSuchPanel", LogLevel.Error));
            // The name form puts UI/ in front of the name, which is why the error line shows
            // UI/NoSuchName.
            Assert.Null(UIHelper.GetUI("NoSuchName"));
            Assert.True(stage.Log.Contains("UI/NoSuchName", LogLevel.Error));
        }
        using (var stage = new UiStage(UiStage.WithoutCanvas))
        {
            Assert.Null(UIHelper.GetUI<TestPanel>(TestPanels.Panel));
            Assert.True(stage.Log.Contains("\"MainCanvas\"", LogLevel.Error));
            Assert.Null(UIHelper.GetUI(TestPanels.ByName));
            Assert.True(stage.Log.Contains("\"Middle\"", LogLevel.Error));
            // A refused request must not leave an orphan copy behind, so the scene is searched for
            // both kinds of panel.
            Assert.Empty(stage.Scene.FindBehaviours<TestPanel>());
            Assert.Null(stage.Scene.Find("Named(Clone)"));
        }
    }

    [Fact]
    public void By_name_the_copy_goes_under_the_middle_object_and_is_cached_by_name()
    {
        using var stage = new UiStage();
        var first = UIHelper.GetUI(TestPanels.ByName)!;
        var rt = first.RectTransform!;
        Assert.Equal(UiNames.MiddleTag, rt.Parent!.SceneObject.Tag);
        Assert.Equal(new Vector2(320, 240), rt.SizeDelta);
        Assert.Equal(Vector2.Zero, rt.AnchoredPosition);

        first.SetActive(false);
        // Asking by name also wakes a sleeping copy: the same object comes back, active again.
        Assert.Same(first, UIHelper.GetUI(TestPanels.ByName));
        Assert.True(first.ActiveSelf);

        first.Destroy();
        stage.Step();
        var second = UIHelper.GetUI(TestPanels.ByName);
        Assert.NotSame(first, second);
        Assert.True(second.Exists());
    }
}

/// <summary>
/// Lets the tests reach a panel's rectangle from any Behaviour in one call. The null-forgiving mark
/// only quiets the compiler, so a behaviour on an object without a RectTransform still yields null.
/// </summary>
internal static class PanelExtensions
{
    public static RectTransform RectTransform(this Behaviour b) => b.SceneObject.RectTransform!;
}
