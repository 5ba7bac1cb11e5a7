/*
 * Renders the clips one by one, writes each to the output folder and checks the bytes read back
 * from disk. A failed check is reported and counted but does not stop the run; it turns the exit
 * code into 1.
 */
using Quenzel.Tools.SoundGen;
using Quenzel.Tools.SoundGen.Synth;

// Writes every clip of the game's sound table as 16-bit PCM mono 44.1 kHz WAV.
// Usage: dotnet run --project tools/SoundGen [-- <output folder>]
string output = args.Length > 0 ? args[0] : Path.Combine(RepoRoot(), "src", "Game", "Features", "Resources", "Common", "Sounds");
Directory.CreateDirectory(output);

int failures = 0;
foreach (var (name, description, make, peak) in Clips.All)
{
    Signal signal = make();
    signal.Normalize(peak);
    // Fading comes after normalising and only lowers samples, so the peak is not exceeded.
    signal.FadeEdges();
    byte[] bytes = WavFile.Encode(signal);
    string path = Path.Combine(output, name + ".wav");
    File.WriteAllBytes(path, bytes);

    string? problem = WavFile.Check(File.ReadAllBytes(path));
    if (problem is not null)
    {
        Console.Error.WriteLine($"{name}: {problem}");
        failures++;
    }

    Console.WriteLine($"{name,-32} {signal.Duration,5:0.00} s {bytes.Length / 1024,4} KB  {description}");
}

return failures == 0 ? 0 : 1;

static string RepoRoot()
{
    // Climbs from the program's own folder, not the current directory.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
    {
        if (File.Exists(Path.Combine(dir.FullName, "Quenzel.slnx")))
        {
            return dir.FullName;
        }
    }

    throw new InvalidOperationException("run from inside the repository or pass an output folder");
}
