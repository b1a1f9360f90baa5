using System.Diagnostics;
using Tilefall.Audio;
using Tilefall.Engine;

namespace Tilefall.Tests.Audio;

/// <summary>
/// Writes every music track as a WAV file (music_0.wav …, in the bank's order) and a mix of the map track giving way
/// to the level track (crossfade.wav), for listening and for measuring with sox (README, "Sound"). They go to a folder
/// of this run's own that is removed afterwards; name a folder to keep them in with TILEFALL_MUSIC.
/// </summary>
public class MusicTracksTool(SoundFixture fixture) : IClassFixture<SoundFixture>
{
    public const string KeepIn = "TILEFALL_MUSIC";

    [Fact]
    [Trait("Category", "Tool")]
    public void Writes_every_track_and_a_crossfade_as_wav()
    {
        string? keep = Environment.GetEnvironmentVariable(KeepIn);
        var folder = string.IsNullOrEmpty(keep) ? Directory.CreateTempSubdirectory("tilefall-music-") : Directory.CreateDirectory(keep);
        try
        {
            var tracks = MusicComposer.Tracks();
            var sounds = fixture.Sounds;
            var clips = sounds.GetAll(SoundNames.Music);
            var report = new List<string>();
            for (int i = 0; i < tracks.Count; i++)
            {
                var clip = clips[i];
                File.WriteAllBytes(Path.Combine(folder.FullName, $"music_{i}.wav"), Wav.Encode(clip));
                string line = $"music_{i}  {tracks[i].For,-13} {clip.Length,6:F1} s";
                if (!string.IsNullOrEmpty(keep))
                {
                    // Timed and compared only when someone keeps the files to look at.
                    var clock = Stopwatch.StartNew();
                    _ = tracks[i].Make();
                    var (from, to, r) = SoundLibraryTests.MostAlike(clip.Samples, clip.SampleRate, tracks[i].BarSeconds, 4);
                    line += $"  made in {clock.Elapsed.TotalMilliseconds,4:F0} ms  most alike: bars {from + 1}-{from + 4} and {to + 1}-{to + 4}, r = {r:F2}";
                }
                report.Add(line);
                Assert.True(clip.Length >= MusicComposer.MinLoopSeconds);
            }

            var audio = new RecordingAudioBackend();
            var map = sounds.Get(SoundNames.Music, 0);
            var level = sounds.Get(SoundNames.Music, 1);
            audio.StartMixdown();
            int voice = audio.Play(map, 1f, true);
            for (int f = 0; f < 180; f++) audio.Update(1 / 60f);
            audio.Stop(voice, MusicBase.CrossFadeSeconds);
            audio.Play(level, 1f, true, MusicBase.CrossFadeSeconds);
            for (int f = 0; f < 240; f++) audio.Update(1 / 60f);
            File.WriteAllBytes(Path.Combine(folder.FullName, "crossfade.wav"), Wav.Encode(audio.Mixdown));
            File.WriteAllLines(Path.Combine(folder.FullName, "tracks.txt"), report);
            Assert.Equal(tracks.Count, Directory.GetFiles(folder.FullName, "music_*.wav").Length);
        }
        finally
        {
            if (string.IsNullOrEmpty(keep)) folder.Delete(recursive: true);
        }
    }
}
