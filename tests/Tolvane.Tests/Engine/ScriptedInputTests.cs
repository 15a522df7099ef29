using Tolvane.Engine;

namespace Tolvane.Tests.Engine;

/// <summary>When a script's events apply: the first frame that reaches each, those due together in the order of their lines.</summary>
public class ScriptedInputTests
{
    static List<string> Frames(string script, int frames, params Key[] keys)
    {
        var input = new ScriptedInput(InputScript.Parse(script));
        using var host = new HeadlessHost(timeStep: 1f / 60f, input: input);
        host.LoadScene(rt => rt.Scene!);
        var seen = new List<string>();
        for (int f = 1; f <= frames; f++)
        {
            host.StepFrame();
            var i = host.Runtime.Input;
            var what = keys.Where(k => i.GetKeyDown(k)).Select(k => k + " down")
                .Concat(keys.Where(k => i.GetKey(k)).Select(k => k + " held"))
                .Concat(keys.Where(k => i.GetKeyUp(k)).Select(k => k + " up"));
            if (host.QuitRequested) what = what.Append("quit");
            seen.Add($"{f}: {string.Join(", ", what)}");
        }
        Assert.Equal(0, input.Pending);
        return seen;
    }

    [Fact]
    public void Times_and_frames_mix_and_events_due_together_apply_in_the_order_of_their_lines()
    {
        var seen = Frames("""
            at 0.05 key down B
            frame 2 key down A
            frame 3 key up B
            at 0.01 key down C
            frame 3 key up C
            at 0.05 key up A
            frame 4 quit
            """, 4, Key.A, Key.B, Key.C);

        Assert.Equal(new[]
        {
            // Listed after later events, C is due first (0.01 s is reached in frame 1).
            "1: C down, C held",
            "2: A down, A held, C held",
            // Frame 3 (0.05 s) takes four events: B down before B up, so B was pressed and is not left held.
            "3: B down, A up, B up, C up",
            "4: quit",
        }, seen);
    }
}
