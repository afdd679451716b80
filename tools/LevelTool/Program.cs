using System.Text.Json;
using Lanebrawl;

// Writes every level file from its description (or, with --check, says which differ); the same text every run.
bool check = args.Contains("--check");
string root = LevelSets.RepoRoot(Directory.GetCurrentDirectory());
// A level should take 30 to 60 seconds at the run's base speed: each line says how long this one takes.
using var design = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "src/Lanebrawl/content/design/GameDesign.json")));
double speed = design.RootElement.GetProperty("playerZSpeed").GetDouble();
int differing = 0;
try
{
    foreach (var (descriptions, output) in LevelSets.All)
    {
        Directory.CreateDirectory(Path.Combine(root, output));
        foreach (var file in LevelSets.Descriptions(Path.Combine(root, descriptions)))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            var (text, length) = LevelSets.Generate(file, $"{descriptions}/{name}.json");
            string target = Path.Combine(root, output, name + ".json");
            bool same = File.Exists(target) && File.ReadAllText(target) == text;
            string state = same ? "unchanged" : check ? "differs from its description" : "written";
            if (!same && check) differing++;
            else if (!same) File.WriteAllText(target, text);
            Console.WriteLine($"{output}/{name}.json {state}: {length:0} m, {length / speed:0} s");
        }
    }
}
catch (LevelDescriptionException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
return differing == 0 ? 0 : 1;
