// Builds the bundles and built-in resources from the content folder, deterministically:
//   dotnet run --project tools/ContentBuilder -- <content dir> <output dir>
// Bundles go to <output dir>/assets/, the built-in store to <output dir>/resources/.
using ContentBuilder;

if (args.Length != 2)
{
    Console.Error.WriteLine("usage: ContentBuilder <content dir> <output dir>");
    return 2;
}
if (!Directory.Exists(args[0]))
{
    Console.Error.WriteLine($"content folder not found: {args[0]}");
    return 2;
}
Engine.Debug.EchoToConsole = true;
if (!Output.WriteAll(args[0], args[1])) return 1;
Console.WriteLine($"bundles and resources written to {Path.GetFullPath(args[1])}");
return 0;
