using DataLint;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: DataLint <content folder>");
    return 2;
}
var problems = DataLinter.Run(args[0]);
if (problems.Count == 0)
{
    Console.WriteLine("data lint: no problems");
    return 0;
}
// MSBuild shows "error" lines as build errors, so each problem is one error with its place.
foreach (var problem in problems)
{
    Console.Error.WriteLine("error DATA001: " + problem);
}
Console.Error.WriteLine($"error DATA000: data lint: {problems.Count} problem(s) in {Path.GetFullPath(args[0])}");
return 1;
