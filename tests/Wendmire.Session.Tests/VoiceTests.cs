using Wendmire.Engine;

namespace Wendmire.Session.Tests;

public sealed class VoiceTests : IDisposable
{
    private const int RATE = 16000, FRAME = RATE / 50;

    private readonly PeerHarness net = new();
    private readonly string wav = Path.Combine(Path.GetTempPath(), $"wendmire-voice-{Guid.NewGuid():N}.wav");

    public void Dispose()
    {
        net.Dispose();
        File.Delete(wav);
    }

    /// <summary>Three seconds of the made-up talker (two phrases' worth) as a 16-bit mono WAV file.</summary>
    private short[] WriteSpeech()
    {
        var pcm = new short[RATE * 3];
        new SpeechCapture(RATE).Read(pcm, 3.0);
        using var w = new BinaryWriter(File.Create(wav));
        w.Write("RIFF"u8);
        w.Write(36 + pcm.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(RATE);
        w.Write(RATE * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(pcm.Length * 2);
        foreach (short s in pcm) w.Write(s);
        return pcm;
    }

    /// <summary>The loudness of each 20 ms frame, in dB.</summary>
    private static double[] Envelope(ReadOnlySpan<float> samples)
    {
        var env = new double[samples.Length / FRAME];
        for (int f = 0; f < env.Length; f++)
        {
            double sum = 0;
            foreach (float v in samples.Slice(f * FRAME, FRAME)) sum += v * v;
            env[f] = 10 * Math.Log10(sum / FRAME + 1e-5); // a floor of -50 dB: the codec's hiss in a pause is not a difference
        }
        return env;
    }

    /// <summary>The best correlation of the played envelope against the file's over shifts of up to a second.</summary>
    private static (double Correlation, int Shift) Match(double[] file, double[] played)
    {
        double best = -1;
        int at = 0;
        for (int shift = 0; shift < 50 && shift + file.Length <= played.Length; shift++)
        {
            var p = played.AsSpan(shift, file.Length);
            double ma = file.Average(), mb = 0;
            foreach (var v in p) mb += v;
            mb /= p.Length;
            double sab = 0, saa = 0, sbb = 0;
            for (int i = 0; i < file.Length; i++)
            {
                sab += (file[i] - ma) * (p[i] - mb);
                saa += (file[i] - ma) * (file[i] - ma);
                sbb += (p[i] - mb) * (p[i] - mb);
            }
            double r = sab / Math.Sqrt(saa * sbb);
            if (r > best) (best, at) = (r, shift);
        }
        return (best, at);
    }

    [Fact]
    public void A_clients_speech_plays_on_the_others_speakers_for_its_avatar_late_joiners_included_and_a_mute_silences_it()
    {
        var speech = WriteSpeech();
        var host = net.InLobby("host");
        net.Host(host, "Voices");
        var alice = net.InLobby("alice");
        alice.SetVoice(false, wav);
        net.Join(alice, "Voices");
        net.StepUntil(() => host.VoiceHeard(alice.Actor) is [-1, 0, ..] && alice.VoiceHeard(host.Actor) is [-1, 0, ..], "each other's avatars, no settings yet");
        host.RecordVoice(alice.Actor);

        // The host has voice off: its key sends nothing and shows no icon. Alice turns hers on and talks: her
        // microphone, the file, opens then and starts from the top.
        host.HoldVoiceKey(true);
        alice.SetVoice(true, wav);
        alice.HoldVoiceKey(true);
        net.StepUntil(() => alice.VoiceSending && host.VoiceHeard(alice.Actor)[1] > 150 + 50, "most of the first pass of the file on the host");
        Assert.False(host.VoiceSending);
        Assert.Equal(VoiceSettings.Default.Value, host.VoiceHeard(alice.Actor)[0]);
        Assert.Equal(-1, alice.VoiceHeard(host.Actor)[0]);
        var played = host.RecordedVoice(alice.Actor);

        // What the host played is the file's phrase (the silence after it is not sent): the same rises and falls,
        // frame by frame, at the same loudness. Only spurts are recorded, so the phrase starts the recording.
        const int PHRASE = 120;
        var file = speech.Select(s => s / 32768f).ToArray();
        Assert.True(played.Length >= (PHRASE + 50) * FRAME, $"{played.Length} samples played");
        var (match, shift) = Match(Envelope(file)[..PHRASE], Envelope(played));
        Assert.True(match > 0.85, $"the played envelope follows the file ({match:0.00} at {shift}, concealed {string.Join(",", host.VoiceHeard(alice.Actor))})");
        Assert.InRange(shift, 0, 10);
        double fileEnergy = file.AsSpan(0, PHRASE * FRAME).ToArray().Sum(v => (double)v * v);
        double playedEnergy = played.AsSpan(shift * FRAME, PHRASE * FRAME).ToArray().Sum(v => (double)v * v);
        Assert.InRange(playedEnergy / fileEnergy, 0.7, 1.4);

        // Alice's own copy of her voice, which the call to all peers brings back to her, stays silent.
        var own = alice.VoiceHeard(alice.Actor);
        Assert.Equal(0, own[1]);
        Assert.Equal(own[3], own[4]);
        Assert.Equal(0, alice.VoiceHeard(host.Actor)[3]);

        // Bob joins late: the buffered settings reach him before alice's frames do, so he decodes her at once.
        var bob = net.InLobby("bob");
        net.Join(bob, "Voices");
        net.StepUntil(() => bob.VoiceHeard(alice.Actor)[1] > 50, "alice heard by bob");
        Assert.Equal(VoiceSettings.Default.Value, bob.VoiceHeard(alice.Actor)[0]);
        Assert.Equal(0, bob.VoiceHeard(alice.Actor)[4]);

        // The host mutes alice in the players window: her frames are dropped there from then on.
        host.ToggleMute(alice.Actor);
        net.Step(5);
        long muted = host.VoiceHeard(alice.Actor)[1];
        long bobs = bob.VoiceHeard(alice.Actor)[1];
        net.StepUntil(() => bob.VoiceHeard(alice.Actor)[1] > bobs + 50, "more of alice for bob");
        Assert.InRange(host.VoiceHeard(alice.Actor)[1], muted, muted + 2);
        Assert.True(host.VoiceHeard(alice.Actor)[4] > 20);

        alice.HoldVoiceKey(false);
        net.Step(3);
        Assert.False(alice.VoiceSending);
        long sent = alice.VoiceFramesSent;
        net.Step(60);
        Assert.Equal(sent, alice.VoiceFramesSent);

        // Bob speaks on alice's avatar: no peer takes his settings or his frames for hers.
        long received = host.VoiceHeard(alice.Actor)[3];
        bob.SpoofVoice(alice.Actor, new VoiceSettings(VoiceCodecs.MU_LAW, VoiceBandwidth.Narrow).Value);
        bob.SendChat("marker", 0);
        net.StepUntil(() => host.ChatLines.Any(l => l.StartsWith("bob|marker|", StringComparison.Ordinal)), "bob's marker line on the host");
        net.Step(5);
        Assert.Equal(VoiceSettings.Default.Value, host.VoiceHeard(alice.Actor)[0]);
        Assert.Equal(received, host.VoiceHeard(alice.Actor)[3]);
        Assert.Contains(host.LogLines, l => l.Contains("\"tellVoiceFrames\" from", StringComparison.Ordinal) && l.Contains("only its owner sends it", StringComparison.Ordinal));
    }
}
