using System.Buffers.Binary;
using System.Diagnostics;

namespace OrbitBastion.Desktop.Tests.Audio;

/// <summary>
/// Runs the real game in a virtual display with OpenAL's wave-file writer as its sound device and listens
/// to what it mixed: the menu music must rise out of silence and then hold.
/// </summary>
public class HeardMusicTests
{
    private const float AudibleLevel = 1e-5f;

    [Fact]
    public async Task The_menu_music_is_heard_fading_in_on_a_real_sound_device()
    {
        string work = Path.Combine(Path.GetTempPath(), "orbit-bastion-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            string mix = Path.Combine(work, "mix.wav");
            string config = Path.Combine(work, "alsoft.conf");
            File.WriteAllText(config, $"[general]\ndrivers=wave\n[wave]\nfile={mix}\n");
            var start = new ProcessStartInfo("xvfb-run")
            {
                ArgumentList = { "-a", "dotnet" },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.AddGame(["--frames", "900", "--data-dir", Path.Combine(work, "data")]);
            start.Environment["ALSOFT_CONF"] = config;
            start.Environment.Remove("ALSOFT_DRIVERS");

            using Process game = Process.Start(start)!;
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            Task<string> errors = game.StandardError.ReadToEndAsync(timeout.Token);
            string output = await game.StandardOutput.ReadToEndAsync(timeout.Token) + await errors;
            await game.WaitForExitAsync(timeout.Token);
            Assert.True(game.ExitCode == 0, output);

            // The device mixes on the wall clock from the moment it opens, while the fade follows the game's
            // frames: on a loaded machine the menu comes late and the fade stretches. So the music is followed
            // from its first audible moment, and the run is long enough for a stretched fade to end.
            float[] mixed = Loudness(File.ReadAllBytes(mix), windowsPerSecond: 4);
            float[] loudness = [.. mixed.SkipWhile(level => level < AudibleLevel)];
            string heard = string.Join(", ", loudness);
            Assert.True(loudness.Length >= 5 * 4, $"only {loudness.Length / 4f} s were heard: {string.Join(", ", mixed)}");
            // The first whole quarter second after the music starts is still near silence; without a fade
            // it would already play at the level it keeps.
            float loudest = loudness.Max();
            Assert.True(loudness[1] < loudest * 0.5f, $"no fade-in: {heard}");
            // Then it holds: a whole second at a clearly heard level.
            Assert.True(Enumerable.Range(0, loudness.Length - 3).Any(i => loudness.Skip(i).Take(4).All(level => level > 0.01f)), $"nothing heard: {heard}");
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>Root-mean-square level of each whole window (a fraction of a second) of a 16-bit or 32-bit float WAVE.</summary>
    private static float[] Loudness(byte[] file, int windowsPerSecond)
    {
        int channels = 0, rate = 0, bits = 0, position = 12;
        while (position + 8 <= file.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(file, position, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(position + 4));
            if (id == "fmt ")
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(position + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(position + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(position + 22));
            }
            else if (id == "data")
            {
                int bytesPerSample = bits / 8;
                int start = position + 8;
                int count = (file.Length - start) / bytesPerSample;
                int perWindow = rate * channels / windowsPerSecond;
                var result = new float[count / perWindow];
                for (int window = 0; window < result.Length; window++)
                {
                    double sum = 0;
                    for (int i = 0; i < perWindow; i++)
                    {
                        int at = start + (window * perWindow + i) * bytesPerSample;
                        double sample = bits == 32
                            ? BinaryPrimitives.ReadSingleLittleEndian(file.AsSpan(at))
                            : BinaryPrimitives.ReadInt16LittleEndian(file.AsSpan(at)) / 32768.0;
                        sum += sample * sample;
                    }

                    result[window] = (float)Math.Sqrt(sum / perWindow);
                }

                return result;
            }

            position += 8 + size;
        }

        throw new InvalidDataException("The mixed sound has no samples.");
    }
}
