using Fendrel.ContentCheck;
using Fendrel.Engine;

var content = args.Length > 0 ? args[0] : "content";
if (!Directory.Exists(content))
{
    Console.Error.WriteLine($"no content folder at '{Path.GetFullPath(content)}'; usage: fendrel-content-check [content-folder]");
    return 2;
}
using var host = new HeadlessHost(new EngineOptions { ContentDirectory = content });
var problems = ContentChecker.Check(content);
foreach (var problem in problems) Console.Error.WriteLine(problem);
Console.WriteLine(problems.Count == 0 ? "content is sound" : $"{problems.Count} content problem(s)");
return problems.Count == 0 ? 0 : 1;
