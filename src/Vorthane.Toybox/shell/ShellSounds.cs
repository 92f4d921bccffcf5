using Vorthane.Sound;

namespace Vorthane.Shell;

/// <summary>
/// The menu's and the panels' sounds: quiet, so they sit under the toys'. A tap is a soft
/// plastic tock; a locked card rattles its padlock; a panel opening breathes up and closing
/// breathes down; the video's reward is a little three-bell chime.
/// </summary>
public static class ShellSounds
{
    /// <summary>Makes every take now; the scene builder calls it, so no first play waits for one.</summary>
    public static void Prepare()
    {
        Tap.Prepare();
        Locked.Prepare();
        PanelOpen.Prepare();
        PanelClose.Prepare();
        RewardChime.Prepare();
    }

    public static readonly SoundSet Tap = new("ui-tap", 6, (r, _) =>
    {
        var b = Synth.Buffer(0.06f);
        Synth.Partial(b, r.Range(1050f, 1250f), 1f, 0.012f, 1.2f);
        Synth.Partial(b, r.Range(2300f, 2600f), 0.3f, 0.005f, 0.8f);
        Synth.NoiseBurst(b, r, 3000f, 1800f, 1.5f, 0.5f, 0.003f, 0.5f);
        return Synth.FadeOut(Synth.Normalize(b, 0.16f));
    });

    /// <summary>Three small metal ticks, a little uneven, as a padlock shaken on its card.</summary>
    public static readonly SoundSet Locked = new("ui-locked", 4, (r, _) =>
    {
        var b = Synth.Buffer(0.2f);
        float[] ratios = [1f, 2.756f, 5.404f];
        int at = 0;
        for (int k = 0; k < 3; k++)
        {
            Synth.Modal(b, r.Range(2600f, 3200f), ratios, 1f - 0.25f * k, 0.02f, 0.6f, r, at);
            Synth.NoiseBurst(b, r, 5000f, 4000f, 2f, 0.3f, 0.002f, 0.3f, start: at);
            at += Synth.Samples(r.Range(34f, 48f));
        }
        return Synth.FadeOut(Synth.Normalize(b, 0.16f));
    });

    public static readonly SoundSet PanelOpen = new("ui-panel-open", 2, (r, _) => Breath(r, 450f, 1700f));

    public static readonly SoundSet PanelClose = new("ui-panel-close", 2, (r, _) => Breath(r, 1600f, 420f));

    /// <summary>A soft band of air whose centre glides, with a faint tock where it ends.</summary>
    private static float[] Breath(Vorthane.Engine.SoundRandom r, float from, float to)
    {
        var b = Synth.Buffer(0.26f);
        Synth.NoiseBurst(b, r, from, to, 1.1f, 1f, 0.07f, 25f, sweepSeconds: 0.18f);
        Synth.Partial(b, to > from ? 880f : 660f, 0.35f, 0.02f, 2f, Synth.Samples(150f));
        Synth.LowPass(b, 5000f);
        return Synth.FadeOut(Synth.Normalize(b, 0.09f), 20f);
    }

    /// <summary>G5, C6, E6 struck one after another on small bells (FM), the last ringing longest.</summary>
    public static readonly SoundSet RewardChime = new("reward-chime", 1, (r, _) =>
    {
        var b = Synth.Buffer(1.6f);
        int[] notes = [79, 84, 88];
        for (int k = 0; k < notes.Length; k++)
        {
            float hz = Synth.NoteHz(notes[k]);
            int start = Synth.Samples(k * 110f);
            Synth.Fm(b, hz, 3.5f, 2.2f, 0.08f, 0.8f, 0.35f + 0.2f * k, 1.5f, start);
            Synth.Partial(b, hz * 2f, 0.15f, 0.2f, 1.5f, start);
        }
        return Synth.FadeOut(Synth.Normalize(b, 0.22f), 60f);
    }, pitchSpread: 0f);
}
