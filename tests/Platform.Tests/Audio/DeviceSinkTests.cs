/*
 * Plays a looping tone through the actual device sink while an external recorder captures the null
 * output's monitor, then has sox measure the loudness and pitch of the capture. The steps depend
 * on each other: the recorder starts first, the tone waits until the device asks for sound, and
 * the recorder is stopped before the file is read.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Platform.Audio;
using Platform.Raylib;

namespace Platform.Tests.Audio;

/// <summary>Plays through the real sound device into a private null output and measures what comes out.</summary>
[Collection(ProcessWide.NAME)]
public class DeviceSinkTests
{
    [SoundServerFact]
    public void WhatTheMixerRendersComesOutOfTheSoundDevice()
    {
        string capture = Path.Combine(SoundServer.RuntimeDir, "capture.raw");
        var psi = new ProcessStartInfo("parec")
        {
            ArgumentList = { "-d", SoundServer.SINK + ".monitor", "--format=s16le", "--rate=48000", "--channels=2", "--raw", "--latency-msec=20", capture },
            RedirectStandardError = true,
        };
        SoundServer.Configure(psi);
        using Process recorder = Process.Start(psi)!;

        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        using (runtime)
        {
            runtime.Scenes.Register("Main", _ => { });
            Scene scene = runtime.Scenes.LoadNow("Main");
            var sink = new RaylibAudioSink();
            Assert.True(runtime.Audio.UseSink(sink), "the device did not open");
            AudioSource source = scene.Create("Tone").AddComponent<AudioSource>();
            // 440 periods at 440 Hz fill exactly one second, so the loop has no seam to disturb
            // the measured pitch.
            source.Clip = AudioFixture.Sine(440f, 440);
            source.Loop = true;
            // The sound server takes a moment before it first pulls from a new stream.
            var clock = Stopwatch.StartNew();
            // Stepping goes on while waiting, and the ten second limit turns a dead device into a
            // failed assertion instead of a hang.
            while (RaylibAudioSink.FramesRendered == 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
            {
                runtime.Step(1f / 60f);
                Thread.Sleep(16);
            }
            Assert.True(RaylibAudioSink.FramesRendered > 0, "the device never asked for sound");
            source.Play();
            clock.Restart();
            while (clock.Elapsed < TimeSpan.FromSeconds(1))
            {
                runtime.Step(1f / 60f);
                // The device runs on real time, so the steps are paced to about 60 a second.
                Thread.Sleep(16);
            }
            Assert.True(source.IsPlaying);
        }
        recorder.Kill();
        recorder.WaitForExit(2000);

        // Half a second of the left channel from where the tone begins.
        string stat = SoundServer.Run("sox", ["-t", "raw", "-r", "48000", "-e", "signed", "-b", "16", "-c", "2", capture, "-n",
            "silence", "1", "0.01", "1%", "trim", "0", "0.5", "remix", "1", "stat"], 10000);
        double rms = StatValue(stat, "RMS     amplitude");
        double frequency = StatValue(stat, "Rough   frequency");
        // A sine of amplitude 0.5 has an RMS of 0.354.
        Assert.True(rms is > 0.3 and < 0.4, $"the recording does not hold the tone:\n{stat}");
        // The range is wide because sox only estimates the frequency.
        Assert.True(frequency is > 420 and < 460, $"the tone came out at {frequency} Hz:\n{stat}");
    }

    /// <summary>
    /// Finds the number printed after a label. A missing label fails with the whole output shown,
    /// and the invariant culture keeps the decimal point readable under any locale.
    /// </summary>
    private static double StatValue(string stat, string label)
    {
        Match m = Regex.Match(stat, Regex.Escape(label) + @":\s*(-?[0-9.]+)");
        Assert.True(m.Success, $"sox printed no '{label}':\n{stat}");
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}
