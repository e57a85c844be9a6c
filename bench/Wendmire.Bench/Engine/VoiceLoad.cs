using System.Diagnostics;
using System.Globalization;
using Wendmire.Engine;
using Wendmire.Net;

namespace Wendmire.Bench.Engine;

/// <summary>
/// "voice [codec] [bandwidth] [seconds] [speech]": a talker and a listener, each a headless engine on the real clock at
/// 60 frames a second with its own client of a networking service on loopback, voice carried as the game carries
/// it (frames on the state channel, the settings buffered). The talker's capture is a made-up source of
/// 300 ms tone bursts, one a second; the run reports the bytes a second the talker sends, and the latency from
/// the moment a burst is captured to the moment its first sound is taken for playback, through the jitter
/// buffer. With "speech" the made-up talker speaks instead, for the bytes a second of real talk (no latency is
/// measured then). The device's own buffers come on top on a desktop (two of <c>StreamBufferMs</c> at most).
/// </summary>
public static class VoiceLoad
{
    private sealed class Carrier
    {
        public VoiceSpeaker? Speaker;
        [RemoteCallable] public void tellVoiceFrames(byte[] frames, RemoteCallInfo info) => Speaker?.Receive(frames);
        [RemoteCallable] public void tellVoiceSettings(int settings, RemoteCallInfo info) => Speaker?.Initialise(settings);
    }

    /// <summary>Silence with a tone burst each second; it knows when each burst began, in engine time.</summary>
    private sealed class Bursts(int frequency, Func<double> now) : IVoiceCapture
    {
        private long position;
        public readonly Queue<double> Onsets = new();
        public string Description => "tone bursts";
        public int Frequency { get; } = frequency;

        public int Read(Span<short> destination, double seconds)
        {
            int n = Math.Min(destination.Length, (int)(seconds * Frequency));
            // The samples just read were captured over the last frame, ending now.
            double end = now();
            for (int i = 0; i < n; i++)
            {
                long k = position + i;
                long inSecond = k % Frequency;
                if (inSecond == 0) Onsets.Enqueue(end - (double)(n - i) / Frequency);
                destination[i] = inSecond < Frequency * 3 / 10 ? (short)(Math.Sin(2 * Math.PI * 300 * k / Frequency) * 9000) : (short)0;
            }
            position += n;
            return n;
        }

        public void Dispose() { }
    }

    public static int Run(string[] args)
    {
        int codec = args.Length > 0 ? Array.IndexOf(["opus", "mulaw", "adpcm"], args[0]) : VoiceCodecs.OPUS;
        int frequency = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 16000;
        int seconds = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 10;
        if (codec < 0 || !Enum.IsDefined((VoiceBandwidth)frequency))
        {
            Console.Error.WriteLine("voice [opus|mulaw|adpcm] [8000|16000|32000] [seconds]");
            return 2;
        }
        var settings = new VoiceSettings(codec, (VoiceBandwidth)frequency);
        bool talk = args.Length > 3 && args[3] == "speech";

        using var service = new NetService(new ServiceOptions { BindAddress = "127.0.0.1", Port = 0 });
        service.Start();
        var talkerHost = new HeadlessHost();
        var listenerHost = new HeadlessHost();
        var (talkerClient, talkerView, _) = Join(service.Port, true, listenerHost: null);
        var (listenerClient, _, carrier) = Join(service.Port, false, listenerHost);
        Net.NetLoad.Spin([talkerClient, listenerClient], () => talkerClient.CurrentRoom!.PlayerCount == 2, "both in");

        talkerHost.Runtime.MakeCurrent();
        var clock = Stopwatch.StartNew();
        var bursts = new Bursts(frequency, () => clock.Elapsed.TotalSeconds);
        var recorder = new GameObject("talker").AddComponent<VoiceRecorder>();
        recorder.Settings = settings;
        recorder.OpenCapture = rate => talk ? new SpeechCapture(rate) : bursts;
        recorder.ShouldSend = () => true;
        recorder.SettingsReady = v => talkerView.Call("tellVoiceSettings", RpcTarget.OthersBuffered, v);
        recorder.FramesReady = m => talkerView.Call("tellVoiceFrames", RpcTarget.Others, NetChannel.State, m);

        listenerHost.Runtime.MakeCurrent();
        var speaker = new GameObject("listener").AddComponent<VoiceSpeaker>();
        speaker.Remote = true;
        carrier.Speaker = speaker;

        // The moment each burst's first loud sample is taken from the stream: it is written at a known place in
        // the stream and played when the reader passes that place.
        var latencies = new List<double>();
        long loudAt = -1;
        double onset = double.NaN;
        bool wrapped = false;
        double last = 0, end = 1 + seconds;
        long bytes0 = 0, frames0 = 0, wire0 = 0;
        bool measuring = false;
        while (clock.Elapsed.TotalSeconds < end)
        {
            double t = clock.Elapsed.TotalSeconds;
            double dt = Math.Max(1e-4, t - last);
            last = t;
            talkerHost.Runtime.MakeCurrent();
            talkerHost.StepFrame(dt);
            talkerClient.Service();
            listenerClient.Service();
            listenerHost.Runtime.MakeCurrent();
            if (!wrapped && speaker.Stream is { } stream)
            {
                wrapped = true;
                var refill = stream.Refill!;
                var probe = new float[1];
                stream.Refill = (s, n) =>
                {
                    long before = s.FramesWritten;
                    refill(s, n);
                    if (loudAt >= 0 || s.FramesWritten == before) return;
                    var rec = speaker.TakeRecording();
                    for (int i = 0; i < rec.Length; i++)
                        if (Math.Abs(rec[i]) > 0.05f)
                        {
                            loudAt = before + i;
                            break;
                        }
                };
                speaker.Record = true;
            }
            listenerHost.StepFrame(dt);
            if (speaker.Stream is { } played && loudAt >= 0 && played.FramesPlayed > loudAt)
            {
                if (bursts.Onsets.TryDequeue(out onset) && measuring) latencies.Add(clock.Elapsed.TotalSeconds - onset);
                loudAt = -1;
                // Wait for the burst's silence before looking for the next one.
                while (bursts.Onsets.Count > 0 && bursts.Onsets.Peek() < clock.Elapsed.TotalSeconds - 0.5) bursts.Onsets.Dequeue();
            }
            if (!measuring && t >= 1)
            {
                measuring = true;
                (bytes0, frames0, wire0) = (recorder.BytesSent, recorder.FramesSent, service.BytesReceived);
            }
            double next = (Math.Floor(t * 60) + 1) / 60;
            double wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        double rate = (recorder.BytesSent - bytes0) / ((recorder.FramesSent - frames0) * VoiceSettings.FRAME_MS / 1000.0);
        double wire = (service.BytesReceived - wire0) / ((recorder.FramesSent - frames0) * VoiceSettings.FRAME_MS / 1000.0);
        latencies.Sort();
        string lat = latencies.Count == 0 ? "none measured" : FormattableString.Invariant(
            $"median {latencies[latencies.Count / 2] * 1000:0} ms, worst {latencies[^1] * 1000:0} ms over {latencies.Count} bursts");
        Console.WriteLine(FormattableString.Invariant(
            $"{settings}{(talk ? ", speech" : ", tone bursts")}: the talker sends {rate / 1024:0.00} KB of frames messages per second of sound sent ({wire / 1024:0.00} KB reach the service, calls and transport included); capture to playback {lat}; the same run's baseline: a service round trip of {talkerClient.RoundTripMs} ms and {listenerClient.RoundTripMs} ms, and the waits of a frame ({VoiceSettings.FRAME_MS} ms), a game frame (17 ms) and the jitter buffer's start (at most {VoiceSpeaker.PREBUFFER_FRAMES * VoiceSettings.FRAME_MS} ms); decoded {speaker.FramesDecoded}, concealed {speaker.FramesConcealed}, skipped {speaker.FramesSkipped}"));
        talkerClient.Dispose();
        listenerClient.Dispose();
        return 0;
    }

    private static (NetClient, NetView, Carrier) Join(int port, bool host, HeadlessHost? listenerHost)
    {
        var client = new NetClient(new NetClientOptions { GameVersion = "voice" });
        var carrier = new Carrier();
        var view = client.RegisterSceneView(1, carrier);
        client.Connect("127.0.0.1", port);
        Net.NetLoad.Spin([client], () => client.State == ClientState.Connected, "connect");
        if (host) client.CreateRoom("voice", new RoomOptions { MaxPlayers = 4 });
        else client.JoinRoom("voice");
        Net.NetLoad.Spin([client], () => client.InRoom, "enter the room");
        return (client, view, carrier);
    }
}
