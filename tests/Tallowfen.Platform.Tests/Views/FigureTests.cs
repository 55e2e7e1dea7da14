/*
 * Follows a Figure's animation clock through one long run of host frames. Each stage changes one
 * thing, such as time scale, visibility or clip, and carries on from the time the last stage left,
 * so the stages cannot be reordered.
 */
using net.Tallowfen.Platform;
using net.Tallowfen.Platform.Views;
using Tallowfen.Platform.Tests.Core;

namespace Tallowfen.Platform.Tests.Views;

public sealed class FigureTests : EngineTest
{
    [Fact]
    public void A_clip_runs_with_the_frames_at_its_time_scale_while_shown_and_starts_again_with_a_new_clip()
    {
        var holder = new SceneObject("Holder", Canvas.Create("Canvas").Transform);
        var figure = new SceneObject("Figure", holder.Transform).AddComponent<Figure>();
        var frame = Host.FrameTime;
        // Takes the expected time in frames at normal speed: 30 frames at scale 1 and 30 at scale
        // 2 make 90, and 30 more at 0.5 make 105.
        void Expect(float frames) => Assert.Equal(frames * frame, figure.AnimationTime, 4);

        Host.Step(30);
        Expect(30);

        figure.TimeScale = 2f;
        Host.Step(30);
        Expect(90);

        // The same looping clip keeps its time; hidden, the figure stands still.
        figure.SetAnimation(0, figure.Animation, loop: true);
        holder.SetActive(false);
        Host.Step(30);
        Expect(90);
        figure.TimeScale = 0.5f;
        holder.SetActive(true);
        Host.Step(30);
        Expect(105);

        figure.SetAnimation(0, "Run_01", loop: true);
        Expect(0);
        Host.Step(10);
        Expect(5);

        figure.Enabled = false;
        Host.Step(10);
        figure.SetToSetupPose();
        figure.Enabled = true;
        // The ten disabled frames add nothing and the setup pose resets the clock, so four frames
        // at 0.5 give 2, not 7.
        Host.Step(4);
        Expect(2);
    }
}
