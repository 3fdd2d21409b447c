/*
 * Checks that input polled once a frame reaches fixed steps, which run at a rate of their own.
 * ScriptedKeyboard holds N during chosen polls and Reader counts what its fixed steps see. Play
 * sends a long series of presses through the whole loop at a given frame rate. The shorter tests
 * call Frame and FixedStep themselves, to put several polls between two steps or to poll while
 * time is stopped.
 */
namespace Corvath.Engine.Tests.InputTests;

public class InputStepTests
{
    /// <summary>A device that holds one key during the frames listed, as a scripted keyboard would.</summary>
    sealed class ScriptedKeyboard(HashSet<int> downFrames) : IInputBackend
    {
        /// <summary>
        /// Counts polls from 0, so the listed frames are poll numbers and not times.
        /// </summary>
        public int Frame;
        public void Poll(InputState into)
        {
            into.Keys[(int)Key.N] = downFrames.Contains(Frame);
            Frame++;
        }
    }

    sealed class Reader : Component, IFixedStep
    {
        public int Downs, Ups, HeldAtDown;
        public void FixedStep()
        {
            if (Input.GetKeyDown(Key.N)) { Downs++; if (Input.GetKey(Key.N)) HeldAtDown++; }
            if (Input.GetKeyUp(Key.N)) Ups++;
        }
    }

    /// <summary>Presses of one frame each, spread over irregular gaps, at a real frame rate.</summary>
    static (Reader reader, int presses) Play(int hz, int holdFrames)
    {
        var host = EngineWorld.Boot();
        var reader = host.Scene.CreateObject("reader").AddComponent<Reader>();
        var down = new HashSet<int>();
        int presses = 0;
        double t = 0.05;
        for (int i = 0; i < 40; i++)
        {
            int first = (int)(t * hz);
            for (int f = 0; f < holdFrames; f++) down.Add(first + f);
            presses++;
            // One released frame and at least 0.03 s separate two presses, so they cannot merge.
            // The last term varies the gap: 0, then 0.052, then 0.104 s.
            t += (holdFrames + 1.0) / hz + 0.03 + (i * 37 % 11) * 0.013;
        }
        var keyboard = new ScriptedKeyboard(down);
        // Has to follow Boot, which resets Input.
        Input.Backend = keyboard;
        // One more second of frames lets the last release reach a step.
        int frames = (int)(t * hz) + hz;
        for (int f = 0; f < frames; f++) host.Loop.Advance(1f / hz);
        return (reader, presses);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(240)]
    public void Every_short_press_reaches_exactly_one_fixed_step_at_any_frame_rate(int hz)
    {
        var (reader, presses) = Play(hz, holdFrames: 1);
        Assert.Equal(presses, reader.Downs);
        Assert.Equal(presses, reader.Ups);
        // A press too short to be held at its step still reads as held there.
        Assert.Equal(presses, reader.HeldAtDown);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(240)]
    public void A_long_hold_is_one_press(int hz)
    {
        // A quarter of a second is 7 frames at 30 Hz and 60 at 240 Hz, so the press spans many
        // steps.
        var (reader, presses) = Play(hz, holdFrames: hz / 4);
        Assert.Equal(presses, reader.Downs);
        Assert.Equal(presses, reader.Ups);
    }

    [Fact]
    public void Two_taps_between_two_steps_reach_two_steps()
    {
        var host = EngineWorld.Boot();
        var reader = host.Scene.CreateObject("reader").AddComponent<Reader>();
        Input.Backend = new ScriptedKeyboard(new HashSet<int> { 0, 2 });
        // The four polls read down, up, down, up before any step runs, so both presses have to be
        // kept and handed out one a step.
        for (int f = 0; f < 4; f++) host.Loop.Frame(0.001f);
        host.Loop.FixedStep();
        Assert.Equal(1, reader.Downs);
        host.Loop.FixedStep();
        Assert.Equal(2, reader.Downs);
        // A third step finds nothing left to hand out.
        host.Loop.FixedStep();
        Assert.Equal(2, reader.Downs);
    }

    sealed class MouseReader : Component, IFixedStep
    {
        public int Downs, Ups;
        public void FixedStep()
        {
            if (Input.GetMouseDown(0)) Downs++;
            if (Input.GetMouseUp(0)) Ups++;
        }
    }

    [Fact]
    public void A_click_that_went_down_and_up_inside_one_poll_reaches_one_step_as_a_press_and_a_release()
    {
        var host = EngineWorld.Boot();
        var reader = host.Scene.CreateObject("reader").AddComponent<MouseReader>();
        Input.Injected.MouseTapped[0] = true;
        host.Loop.Frame(0.001f);
        // The second frame and the second step would expose a tap that was counted twice.
        host.Loop.Frame(0.001f);
        host.Loop.FixedStep();
        host.Loop.FixedStep();
        Assert.Equal(1, reader.Downs);
        Assert.Equal(1, reader.Ups);
    }

    [Fact]
    public void Presses_while_time_stands_still_belong_to_the_frames()
    {
        var host = EngineWorld.Boot();
        var reader = host.Scene.CreateObject("reader").AddComponent<Reader>();
        Input.Backend = new ScriptedKeyboard(new HashSet<int> { 1 });
        GameTime.TimeScale = 0;
        bool seenInFrame = false;
        for (int f = 0; f < 3; f++)
        {
            host.Loop.Frame(0.02f);
            seenInFrame |= Input.GetKeyDown(Key.N);
        }
        GameTime.TimeScale = 1;
        // Once time moves again, the press already seen by a frame must not arrive late in a step.
        host.Run(3);
        Assert.True(seenInFrame);
        Assert.Equal(0, reader.Downs);
    }
}
