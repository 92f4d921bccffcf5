using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Rendering;

public class AnimatorTests
{
    [Fact]
    public void A_looping_clip_raises_each_event_once_a_round_also_across_the_wrap()
    {
        var raised = new List<float>();
        using var world = new World(_ =>
        {
            var clip = new AnimationClip("spin", 0.25f, loop: true)
                .Event(0f, _ => raised.Add(0f))
                .Event(0.2f, _ => raised.Add(0.2f));
            var animator = new SceneObject("spinner").AddBehaviour<Animator>();
            animator.AddState(clip);
            animator.defaultState = "spin";
        });
        world.Host.FrameTime = 1f / 16f; // four frames a round, exactly
        world.Step(8);

        Assert.Equal(2, raised.Count(t => t == 0.2f));
        Assert.Equal(3, raised.Count(t => t == 0f)); // once as it starts, then once as each round begins again
    }

    [Fact]
    public void A_looping_clip_shorter_than_a_frame_raises_its_event_every_frame()
    {
        int raised = 0;
        using var world = new World(_ =>
        {
            var animator = new SceneObject("flicker").AddBehaviour<Animator>();
            animator.AddState(new AnimationClip("flick", 0.05f, loop: true).Event(0.02f, _ => raised++));
            animator.defaultState = "flick";
        });
        world.Host.FrameTime = 1f / 16f; // each frame runs past the whole clip and on into the next round
        world.Step(8);

        Assert.True(raised >= 8, $"raised {raised} times in 8 frames");
    }
}
