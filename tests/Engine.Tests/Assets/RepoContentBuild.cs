/*
 * Runs the content build one time over the repository's own content folder and hands out the
 * resulting folders. The constructor does the whole build into a uniquely named temp folder, and
 * Dispose deletes it, so the paths are good until the instance is disposed.
 */
using ContentBuilder;

namespace Engine.Tests.Assets;

/// <summary>One build of the repository's content sources, shared by the tests that only read its outputs.</summary>
public sealed class RepoContentBuild : IDisposable
{
    public RepoContentBuild()
    {
        Root = Path.Combine(Path.GetTempPath(), "repo-content-" + Guid.NewGuid().ToString("N"));
        Data = Path.Combine(Root, "data");
        Remote = Path.Combine(Root, "remote");
        ContentBuild.Run(ContentFolder, Data, Remote);
    }

    public static string ContentFolder
    {
        // Climbs from the test binaries' folder to the nearest ancestor holding content/archives,
        // and throws once the root is passed.
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (Directory.Exists(Path.Combine(dir.FullName, "content", "archives")))
                {
                    return Path.Combine(dir.FullName, "content");
                }
            }
            throw new DirectoryNotFoundException("content/archives above " + AppContext.BaseDirectory);
        }
    }

    public string Root { get; }

    public string Data { get; }

    public string Remote { get; }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
