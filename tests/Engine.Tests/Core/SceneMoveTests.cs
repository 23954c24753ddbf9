/*
 * Tests moving objects between loaded scenes. A moved root takes its children along, leaves the
 * old scene's root list, and is destroyed when its new scene is unloaded. Moves of a child object,
 * or into a scene that is no longer loaded, are refused with an ArgumentException.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Core;

public sealed class SceneMoveTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_root_object_moved_into_another_scene_goes_with_that_scene()
    {
        host.Scenes.Register("window", _ => new GameObject("Window"));
        // Loaded additively so that the scene already active stays loaded and can serve as the
        // other end of the move.
        var window = host.Scenes.LoadScene("window", LoadSceneMode.Additive);
        var home = host.Scenes.activeScene;
        var blur = new GameObject("Blur");
        var child = new GameObject("Child");
        child.transform.SetParent(blur.transform);
        SceneManager.MoveGameObjectToScene(blur, window);
        Assert.Same(window, blur.scene);
        // Only the parent was passed to the move; the child's scene follows from its place in the
        // tree.
        Assert.Same(window, child.scene);
        Assert.DoesNotContain(blur, home.GetRootGameObjects());

        // Goes back and forth once more, so that the final unload acts on an object that has
        // changed scenes several times.
        SceneManager.MoveGameObjectToScene(blur, home);
        Assert.Same(home, blur.scene);
        SceneManager.MoveGameObjectToScene(blur, window);
        SceneManager.UnloadSceneAsync("window");
        // The test steps a frame after asking for the unload, before it looks at the result.
        host.Step();
        Assert.True(blur.IsDestroyed);
    }

    [Fact]
    public void Only_a_root_object_moves_and_only_into_a_loaded_scene()
    {
        host.Scenes.Register("window", _ => { });
        var window = host.Scenes.LoadScene("window", LoadSceneMode.Additive);
        var parent = new GameObject("Parent");
        var child = new GameObject("Child");
        child.transform.SetParent(parent.transform);
        // Both refusals throw the same exception type, so the message is checked to tell which
        // rule was broken.
        Assert.Contains("only a root object", Assert.Throws<ArgumentException>(() => SceneManager.MoveGameObjectToScene(child, window)).Message, StringComparison.Ordinal);
        SceneManager.UnloadSceneAsync("window");
        host.Step();
        // Uses the root object this time, which leaves the unloaded scene as the only reason to
        // refuse.
        Assert.Contains("not loaded", Assert.Throws<ArgumentException>(() => SceneManager.MoveGameObjectToScene(parent, window)).Message, StringComparison.Ordinal);
    }
}
