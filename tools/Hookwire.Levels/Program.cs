/*
 * Declares the command line, with a check and a generate command, and passes the parsed values to
 * Checker.Run or Generator.Run. Parsing comes first, and a command's action runs only if it found
 * no errors. The number an action returns becomes the exit code of the process.
 */
using System.CommandLine;
using Hookwire.Levels;

var files = new Argument<string[]>("files")
{
    Description = "Scene files to check (each replaces the content's scene of the same name); none checks every scene.",
    Arity = ArgumentArity.ZeroOrMore,
};
var json = new Option<bool>("--json") { Description = "Print the reports as JSON instead of a table." };
// Both commands share this one option object; left out, it yields null and the runner picks its
// default folder.
var folder = new Option<string?>("--content") { Description = "The content folder (default: the content/ folder of the checkout the tool was built from)." };
var quiet = new Option<bool>("--quiet") { Description = "No progress lines on the error stream." };
var workers = new Option<int>("--workers")
{
    Description = "How many scenes are checked at once (default: the machine's cores).",
    DefaultValueFactory = _ => Environment.ProcessorCount,
};
// Refused here because the number ends up as MaxDegreeOfParallelism, which throws on 0 and takes
// -1 as no limit.
workers.Validators.Add(result =>
{
    if (result.GetValueOrDefault<int>() < 1)
    {
        result.AddError("--workers must be 1 or more.");
    }
});

var plot = new Option<string?>("--plot") { Description = "Also write the curve of the levels checked (par, states, random win rate) to this SVG file." };
var check = new Command("check", "Validate scenes and prove that every level can be finished.") { files, json, folder, quiet, workers, plot };
// Results go to standard output and progress to the error stream, so that JSON can be piped on
// unmixed.
check.SetAction(result => Checker.Run(
    result.GetValue(files) ?? [],
    result.GetValue(json),
    result.GetValue(folder),
    result.GetValue(quiet),
    result.GetValue(workers),
    result.GetValue(plot),
    Console.Out,
    Console.Error));

var seed = new Option<uint>("--seed") { Description = "The seed: the same seed and chapter give the same level.", Required = true };
// The parser accepts any whole number here; Generator.Run looks the chapter up and returns 2 if
// there is none.
var chapter = new Option<int>("--chapter") { Description = "The chapter whose difficulty band the level must fall in (1 to 10).", Required = true };
var scene = new Option<string?>("--scene") { Description = "The level's scene name (default: the chapter's last level)." };
var output = new Option<string?>("--out") { Description = "Where to write the level file (default: print it)." };
var blocks = new Option<bool>("--blocks") { Description = "Let grey blocks riding on a route, not red bars, set the order the hooks go in." };
var antennas = new Option<bool>("--antennas") { Description = "Run the trunk through one antenna group, so that every switch takes the signal at every press." };
var generate = new Command("generate", "Draw a level whose measured difficulty falls in a chapter's band, proven finishable.") { seed, chapter, scene, output, blocks, antennas, folder };
// The arguments are matched by position. Scene and output are both strings, and blocks and
// antennas both flags, so a swapped pair would still compile.
generate.SetAction(result => Generator.Run(
    result.GetValue(seed),
    result.GetValue(chapter),
    result.GetValue(scene),
    result.GetValue(output),
    result.GetValue(blocks),
    result.GetValue(antennas),
    result.GetValue(folder),
    Console.Out,
    Console.Error));

var root = new RootCommand("Hookwire's level checker and generator.") { check, generate };
return root.Parse(args).Invoke();
