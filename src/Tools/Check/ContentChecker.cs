namespace Velmarsh.Tools.Check;

/// <summary>
/// Checks a content folder before it ships: scripts, tables, templates, scenes, skeleton files and the address
/// catalogue, each against the others, and that the scripts' text fits the boxes it is shown in. Every problem
/// names its file and, where known, its line.
/// </summary>
public static class ContentChecker
{
    /// <summary>Checks <paramref name="contentRoot"/> with the default <see cref="CheckOptions"/>.</summary>
    public static CheckReport Run(string contentRoot) => Run(contentRoot, new CheckOptions());

    /// <summary>Checks <paramref name="contentRoot"/>.</summary>
    public static CheckReport Run(string contentRoot, CheckOptions options)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        ArgumentNullException.ThrowIfNull(options);
        if (!Directory.Exists(contentRoot)) throw new DirectoryNotFoundException($"No content folder at {contentRoot}.");
        var context = new CheckContext(contentRoot, options);
        // tables first: the scripts' commands and the reference checks look rows up in them
        new TableCheck(context).Run();
        new TableReferenceCheck(context).Run();
        new ScriptCheck(context).Run();
        new ExplorationLineCheck(context).Run();
        new TextFitCheck(context).Run();
        new TemplateCheck(context).Run();
        new SkeletonCheck(context).Run();
        new AddressCheck(context).Run();
        context.Report.SortByLocation();
        return context.Report;
    }
}
