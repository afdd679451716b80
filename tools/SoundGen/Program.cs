/*
 * Renders each recipe to samples, encodes them as WAV and overwrites the file of that name; clips
 * without a recipe are left in the folder.
 */
using Lanebrawl;
using Lanebrawl.Platform;

// Writes every clip into the game's content/sounds/ (or the folder given); the same bytes every run.
string folder = args.Length > 0 ? args[0] : DefaultFolder();
Directory.CreateDirectory(folder);
foreach (var (name, make) in ClipRecipes.All)
{
    // The rate must be the one the samples were drawn at, or pitch and length would change.
    var bytes = WavFile.Encode(make(), SynthClip.Rate);
    File.WriteAllBytes(Path.Combine(folder, name + ".wav"), bytes);
    Console.WriteLine($"{name}.wav  {bytes.Length} bytes");
}
return 0;

static string DefaultFolder()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Lanebrawl.slnx")))
            return Path.Combine(dir.FullName, "src", "Lanebrawl", "content", "sounds");
    throw new DirectoryNotFoundException("run from inside the repository, or give the output folder");
}
