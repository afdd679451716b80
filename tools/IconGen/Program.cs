/*
 * Draws each icon at each size, encodes it as a PNG and writes it to a subfolder named after the
 * size, replacing any file already there.
 */
using Lanebrawl;

// Writes every icon at both sizes into the game's content/sprites/icons/ (or the folder given); the same pictures every run.
string folder = args.Length > 0 ? args[0] : DefaultFolder();
foreach (int size in IconRecipes.Sizes)
{
    var dir = Path.Combine(folder, size.ToString(System.Globalization.CultureInfo.InvariantCulture));
    Directory.CreateDirectory(dir);
    foreach (var icon in IconRecipes.All)
    {
        var bytes = PngFile.Encode(IconRecipes.Draw(icon, size));
        File.WriteAllBytes(Path.Combine(dir, icon.Name + ".png"), bytes);
        Console.WriteLine($"{size}/{icon.Name}.png  {bytes.Length} bytes");
    }
}
return 0;

static string DefaultFolder()
{
    // Climbs from the current directory, not the program's own, to the first folder holding the
    // solution file, and throws once it passes the root.
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Lanebrawl.slnx")))
            return Path.Combine(dir.FullName, "src", "Lanebrawl", "content", "sprites", "icons");
    throw new DirectoryNotFoundException("run from inside the repository, or give the output folder");
}
