// Builds the bundles and built-in resources from the content folder, deterministically:
//   dotnet run --project tools/ContentBuilder -- <content dir> <output dir> [<resources dir> [<web dir>]]
// Bundles go to <output dir>/assets/, the built-in store to <output dir>/resources/ or to the
// resources folder given third, the demo web service's files to the folder given fourth.
using ContentBuilder;

if (args.Length is not (2 or 3 or 4))
{
    Console.Error.WriteLine("usage: ContentBuilder <content dir> <output dir> [<resources dir> [<web dir>]]");
    return 2;
}
if (!Directory.Exists(args[0]))
{
    Console.Error.WriteLine($"content folder not found: {args[0]}");
    return 2;
}
Engine.Debug.EchoToConsole = true;
if (!Output.WriteAll(args[0], args[1], args.Length >= 3 ? args[2] : null, args.Length == 4 ? args[3] : null)) return 1;
Console.WriteLine($"bundles and resources written to {Path.GetFullPath(args[1])}");
return 0;
