/*
 * Tests the animator through whole games: a set-up callback builds a small object tree with Rig
 * and adds states, then the test runs a counted number of frames and reads transforms, opacities
 * and the animator's own state. The game runs 60 frames to the second, so 15 frames are 0.25 s,
 * and the frame counts are chosen to land on or clearly past a tween's key times. Play acts at
 * once, while parameters set through Select take effect at the next update.
 */
using Brindle.Platform;
using Brindle.Platform.Animation;
using Brindle.Platform.Core;
using Brindle.Platform.Rendering;
using Brindle.Platform.Services;
using Microsoft.Xna.Framework;

namespace Brindle.Platform.Tests;

public class AnimatorTests
{
    [Fact]
    public void A_state_tweens_its_object_and_children_to_their_end_values_and_holds_them()
    {
        using var game = new TestGame(engine =>
        {
            var chest = Rig(engine);
            var animator = chest.AddComponent<Animator>();
            animator.AddState("chest_idle", 1f);
            animator.AddState("chest_open", 0.5f)
                .Scale(string.Empty, 0.5f, 1f, Ease.BackOut)
                .Rotation(string.Empty, 0f, 90f)
                .Position("Icon", Vector2.Zero, new Vector2(2f, 1f), Ease.EaseInOut)
                .Alpha("Icon/Glow", 0f, 1f, start: 0.25f);
        });
        var chest = game.Find("Chest");
        var animator = chest.GetComponent<Animator>()!;
        var glow = game.Find("Glow").GetComponent<Fade>()!;
        var finished = new List<string>();
        // Collects the names of finished states, so the comparison below also shows that the event
        // came once, although frames go on after the end.
        animator.StateFinished += (_, state) => finished.Add(state);
        glow.Alpha = 0.7f; // left over from an earlier opening

        animator.Play("chest_open");
        // No frame has run since Play, so this value was written by Play itself.
        Assert.Equal(0.5f, chest.Transform.LocalScale.X);
        Assert.Equal(0f, glow.Alpha); // a delayed tween shows its start value until it begins

        var biggest = 0f;
        // 15 + 30 frames make 0.75 s, past the state's 0.5 s. The loop samples the scale around
        // the overshoot: at half time BackOut gives 1.0877, so the scale is 0.5 + 0.5 × 1.0877 =
        // 1.044, above the 1.01 asked for.
        game.Frames(15);
        for (int i = 0; i < 30; i++)
        {
            biggest = MathF.Max(biggest, chest.Transform.LocalScale.X);
            game.Frame();
        }

        Assert.True(biggest > 1.01f, $"the pop never overshot: {biggest}");
        Assert.Equal(new Vector3(1f, 1f, 1f), chest.Transform.LocalScale);
        Assert.Equal(90f, chest.Transform.LocalRotation);
        Assert.Equal(new Vector3(2f, 1f, 5f), game.Find("Icon").Transform.LocalPosition); // depth kept
        Assert.Equal(1f, glow.Alpha);
        Assert.Equal(1f, animator.NormalizedTime);
        Assert.Equal(new[] { "chest_open" }, finished);
        Assert.Equal("chest_open", animator.CurrentState);
    }

    [Fact]
    public void Tweens_in_a_row_on_one_property_hand_over_and_a_renderer_fades_through_its_alpha()
    {
        using var game = new TestGame(engine =>
        {
            var chest = Rig(engine);
            var fx = engine.CreateObject("Sparkle", chest).AddComponent<ParticleEffect>();
            fx.PlayOnAwake = false;
            chest.AddComponent<Animator>().AddState("pulse", 1f)
                .Rotation(string.Empty, 0f, 40f, Ease.Linear, 0f, 0.5f)
                .Rotation(string.Empty, 40f, 10f, Ease.Linear, 0.5f, 1f)
                .Alpha("Sparkle", 1f, 0f);
        });
        var chest = game.Find("Chest");
        var sparkle = game.Find("Sparkle").GetComponent<ParticleEffect>()!;

        game.Frames(15);
        // A quarter second is halfway through the first rotation, 0 to 40, and a quarter through
        // the fade from 1 to 0.
        Assert.Equal(20f, chest.Transform.LocalRotation, 3);
        Assert.InRange(sparkle.Alpha, 0.74f, 0.76f);

        game.Frames(30);
        // At 0.75 s the second rotation is halfway from 40 to 10, which gives 25. If the first
        // tween still wrote its end value after its time, this would read 40.
        Assert.Equal(25f, chest.Transform.LocalRotation, 3);
        Assert.InRange(sparkle.Alpha, 0.24f, 0.26f);
    }

    /// <summary>
    /// The expected values follow from the curves: EaseIn is t², so 0.5 gives 0.25; EaseInOut is
    /// 2t² in its first half, so 0.25 gives 0.125; SmoothStep is 3t² - 2t³, so 0.25 gives 0.1875 -
    /// 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.EaseIn, 0.5f, 0.25f)]
    [InlineData(Ease.EaseOut, 0.5f, 0.75f)]
    [InlineData(Ease.EaseInOut, 0.25f, 0.125f)]
    [InlineData(Ease.EaseInOut, 0.75f, 0.875f)]
    [InlineData(Ease.SmoothStep, 0.25f, 0.15625f)]
    [InlineData(Ease.BackOut, 0.5f, 1.0877f)] // past the end on the way: the pop
    public void Easings_run_from_zero_to_one_and_shape_the_way_between(Ease ease, float t, float expected)
    {
        Assert.Equal(0f, Easing.Apply(ease, 0f), 5);
        Assert.Equal(1f, Easing.Apply(ease, 1f), 5);
        Assert.Equal(expected, Easing.Apply(ease, t), 4);
        Assert.Equal(1f, Easing.Apply(ease, 7f), 5); // clamped
    }

    [Fact]
    public void A_looping_state_starts_over_and_fires_its_keys_every_run()
    {
        var ticks = 0;
        using var game = new TestGame(engine =>
        {
            Rig(engine).AddComponent<Animator>().AddState("bob", 1f).Loop()
                .Position("Icon", Vector2.Zero, new Vector2(1f, 0f))
                .Event(0.25f, () => ticks++);
        });
        var animator = game.Find("Chest").GetComponent<Animator>()!;
        var finished = 0;
        animator.StateFinished += (_, _) => finished++;

        game.Frames(150); // two and a half runs

        Assert.Equal(0.5f, game.Find("Icon").Transform.LocalPosition.X, 3);
        Assert.Equal(0.5f, animator.NormalizedTime, 3);
        // The key at 0.25 s is passed at 0.25, 1.25 and 2.25 s of the 2.5 s run. A looping state
        // raises no StateFinished, so code that waits for that event must not wait on a loop.
        Assert.Equal(3, ticks);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void Active_keys_switch_children_on_and_off_at_their_times()
    {
        using var game = new TestGame(engine =>
        {
            Rig(engine).AddComponent<Animator>().AddState("open", 1f)
                .Hide("Icon/Glow")
                .Show("Icon/Glow", at: 0.5f)
                .Hide("Icon", at: 0.8f);
        });
        var icon = game.Find("Icon");
        var glow = icon.Transform.Find("Glow")!.Object;

        Assert.False(glow.ActiveSelf); // hidden from the first moment
        game.Frames(15);
        Assert.False(glow.ActiveSelf);
        Assert.True(icon.ActiveSelf);

        // 35 frames are 0.58 s, past the Show at 0.5; 20 more make 0.92 s, past the Hide at 0.8.
        game.Frames(20);
        Assert.True(glow.ActiveSelf);

        game.Frames(20);
        Assert.False(icon.ActiveSelf);
    }

    [Fact]
    public void Bool_parameters_select_states_at_the_next_update_and_leave_the_playing_one_running()
    {
        using var game = new TestGame(engine =>
        {
            var animator = Rig(engine, "Granny").AddComponent<Animator>();
            animator.AddState("idle", 2f).Loop().Rotation(string.Empty, -5f, 5f);
            animator.AddState("explain", 1f).Scale(string.Empty, 1f, 1.2f);
            animator.AddState("exit", 1f).Position(string.Empty, Vector2.Zero, new Vector2(-5f, 0f));
            animator.AddTransition("triggeridle", "idle").AddTransition("triggerexplain", "explain").AddTransition("triggerexit", "exit");
        });
        var animator = game.Find("Granny").GetComponent<Animator>()!;
        game.Frames(30);
        Assert.Equal("idle", animator.CurrentState); // the first state is the default

        Select(animator, "triggerexplain");
        // SetBool only records the choice; the state changes in the frame that follows.
        Assert.Equal("idle", animator.CurrentState);
        game.Frame();
        Assert.Equal("explain", animator.CurrentState);

        game.Frames(30);
        var time = animator.StateTime;
        Select(animator, "triggerexplain"); // the same state again: it goes on
        game.Frame();
        Assert.Equal("explain", animator.CurrentState);
        // A larger StateTime shows that choosing the playing state again did not restart it.
        Assert.True(animator.StateTime > time);

        Select(animator, "triggerexit");
        game.Frames(90);
        Assert.Equal("exit", animator.CurrentState);
        Assert.Equal(-5f, game.Find("Granny").Transform.LocalPosition.X);
        Assert.True(animator.GetBool("triggerexit"));
        Assert.False(animator.GetBool("triggeridle"));
        Assert.False(animator.GetBool("never set"));
    }

    [Fact]
    public void Switching_the_object_off_and_on_restarts_the_default_state_or_the_one_asked_for_meanwhile()
    {
        using var game = new TestGame(engine =>
        {
            var animator = Rig(engine).AddComponent<Animator>();
            animator.AddState("chest_open", 1f).Scale(string.Empty, 0f, 1f);
            animator.AddState("chest_idle", 2f).Loop().Rotation(string.Empty, 0f, 360f);
            // Needed because chest_open was added first and would otherwise be the default.
            animator.DefaultState = "chest_idle";
        });
        var chest = game.Find("Chest");
        var animator = chest.GetComponent<Animator>()!;
        game.Frames(60);
        Assert.Equal(1f, animator.StateTime, 3);

        chest.SetActive(false);
        chest.SetActive(true);
        // These checks run before the next frame: switching the object on already puts the default
        // state at time 0 and writes its start values, replacing the 180 degrees reached after one
        // second.
        Assert.Equal("chest_idle", animator.CurrentState);
        Assert.Equal(0f, animator.StateTime);
        Assert.Equal(0f, chest.Transform.LocalRotation);

        chest.SetActive(false);
        animator.Play("chest_open");
        // The state asked for while the object is off does not advance in these frames, so the
        // scale below is still its start value, 0.
        game.Frames(10);
        chest.SetActive(true);
        Assert.Equal("chest_open", animator.CurrentState);
        Assert.Equal(0f, chest.Transform.LocalScale.X);
    }

    [Fact]
    public void Missing_states_and_children_are_skipped_with_a_warning()
    {
        using var game = new TestGame(engine =>
        {
            var animator = Rig(engine).AddComponent<Animator>();
            animator.AddState("idle", 1f).Scale("Nowhere", 0f, 1f).Scale(string.Empty, 1f, 2f);
            animator.AddTransition("go", "gone");
        });
        var animator = game.Find("Chest").GetComponent<Animator>()!;
        animator.SetBool("go", true);

        animator.Play("no such state");
        game.Frames(70);

        Assert.Equal("idle", animator.CurrentState);
        Assert.Equal(2f, game.Find("Chest").Transform.LocalScale.X);
        // One warning for the missing child, one for the transition's missing target and one for
        // the unknown state given to Play. The parameter stays true for 70 frames, so a warning
        // repeated per frame would break the count.
        Assert.Equal(3, game.Log.Messages(LogLevel.Warning).Count());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Speed_and_unscaled_time_set_how_fast_a_state_runs()
    {
        using var game = new TestGame(engine =>
        {
            var slow = Rig(engine, "Slow").AddComponent<Animator>();
            // Ten seconds is longer than the test runs, so no state time is cut off at the end of
            // its state.
            slow.AddState("s", 10f);
            slow.Speed = 0.5f;
            var menu = Rig(engine, "Menu").AddComponent<Animator>();
            menu.AddState("s", 10f);
            menu.UseUnscaledTime = true;
            Rig(engine, "World").AddComponent<Animator>().AddState("s", 10f);
        });

        game.Frames(60);
        game.Engine.Time.TimeScale = 0f;
        game.Frames(60);

        // One second passes at normal time scale and one at zero. Half speed gives 0.5, unscaled
        // time counts both seconds, and the plain animator counts the first one.
        Assert.Equal(0.5f, game.Find("Slow").GetComponent<Animator>()!.StateTime, 3);
        Assert.Equal(2f, game.Find("Menu").GetComponent<Animator>()!.StateTime, 3);
        Assert.Equal(1f, game.Find("World").GetComponent<Animator>()!.StateTime, 3);
    }

    /// <summary>
    /// Writes the three parameters together so that at most one is true; a flag left over from an
    /// earlier choice would compete with the new one.
    /// </summary>
    private static void Select(Animator animator, string parameter)
    {
        animator.SetBool("triggeridle", parameter == "triggeridle");
        animator.SetBool("triggerexplain", parameter == "triggerexplain");
        animator.SetBool("triggerexit", parameter == "triggerexit");
    }

    /// <summary>An object with a child "Icon" (at depth 5) that has a child "Glow" with an opacity.</summary>
    private static SceneObject Rig(Engine engine, string name = "Chest")
    {
        var root = engine.CreateObject(name);
        var icon = engine.CreateObject("Icon", root);
        // The depth of 5 lets a test see whether a two-dimensional position tween leaves Z alone.
        icon.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        engine.CreateObject("Glow", icon).AddComponent<Fade>();
        return root;
    }

    /// <summary>Something with an opacity that is not a renderer, as an interface graphic is.</summary>
    private sealed class Fade : Component, IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }
}
