/*
 * Compares Camera.Main with ByWalk, a plain search over all objects that serves as the reference.
 * The theory builds the same small scene for each row, makes one change and requires both to give
 * the same camera, or both null. A separate test covers cameras that are asked for inside a build
 * scope and from Awake.
 */
namespace Haltrun.Engine.Tests.Rendering;

/// <summary>
/// <see cref="Camera.Main"/> looks only at the runtime's cameras; it must answer what a walk over
/// every object in creation order answers: the first live, active object tagged "MainCamera"
/// whose first camera is enabled.
/// </summary>
public class CameraMainTests
{
    /// <summary>
    /// Returns null if no object qualifies. Only an object's first camera counts: if that one is
    /// off, the walk goes on to the next object and doesn't try a second camera on the same one.
    /// </summary>
    private static Camera? ByWalk(EngineRuntime runtime)
    {
        foreach (var go in runtime.allObjects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy || go.Tag != Tags.MainCamera) continue;
            var cam = go.GetComponent<Camera>();
            if (cam is not null && cam.Enabled) return cam;
        }
        return null;
    }

    /// <summary>
    /// The tag is set before the camera is added, so the camera joins an object that is already
    /// tagged.
    /// </summary>
    private static Camera Tagged(string name) => new GameObject(name) { Tag = Tags.MainCamera }.AddComponent<Camera>();

    public static TheoryData<string> Changes => new()
    {
        "nothing", "switch the first camera off", "deactivate the first object", "untag the first object",
        "destroy the first object", "destroy the first camera", "switch the first off and on again",
        "add a second, switched-off camera to the first object", "give the second object an enabled parent that goes inactive",
        "clone the first object", "make an earlier untagged object main",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnswersWhatTheWalkAnswers(string change)
    {
        using var host = new HeadlessHost();
        // Older than first but untagged, so it is passed over until the last change tags it.
        var early = new GameObject("early").AddComponent<Camera>();
        var first = Tagged("first");
        var second = Tagged("second");
        var holder = new GameObject("holder");
        // Asked before the change as well, so an answer remembered from here would be caught if it
        // went out of date.
        Assert.Same(first, Camera.Main);

        // The row "nothing" has no case and leaves the scene as built.
        switch (change)
        {
            case "switch the first camera off": first.Enabled = false; break;
            case "deactivate the first object": first.GameObject.SetActive(false); break;
            case "untag the first object": first.GameObject.Tag = Tags.Untagged; break;
            // Destruction takes effect at the end of the frame, hence the step before comparing.
            case "destroy the first object": EngineObject.Destroy(first.GameObject); host.Step(); break;
            case "destroy the first camera": EngineObject.Destroy(first); host.Step(); break;
            // Switched on last, first must still win over second, because creation order decides
            // and not the order of switching on.
            case "switch the first off and on again": first.Enabled = false; host.Step(); first.Enabled = true; break;
            case "add a second, switched-off camera to the first object": first.GameObject.AddComponent<Camera>().Enabled = false; break;
            case "give the second object an enabled parent that goes inactive":
                // With first off and second inactive through its parent, no camera is left and
                // both sides must be null.
                first.Enabled = false;
                second.Transform.SetParent(holder.Transform);
                holder.SetActive(false);
                break;
            case "clone the first object": first.Enabled = false; EngineObject.Instantiate(first.GameObject); break;
            case "make an earlier untagged object main": early.GameObject.Tag = Tags.MainCamera; break;
        }
        Assert.Same(ByWalk(host.Runtime), Camera.Main);
    }

    private sealed class AsksForMain : Behaviour
    {
        public Camera? Seen;
        protected override void Awake() => Seen = Camera.Main;
    }

    [Fact]
    public void CamerasNotEnabledYetAreFoundInABuildScopeAndInAwake()
    {
        using var host = new HeadlessHost();
        Camera built = null!;
        AsksForMain asker = null!;
        host.Build(() =>
        {
            // Created before the camera, so Seen can hold it only if Awake waits until the scope
            // has built everything.
            asker = new GameObject("asker").AddComponent<AsksForMain>();
            built = Tagged("built");
            Assert.Same(built, Camera.Main);
        });
        Assert.Same(built, asker.Seen);
    }
}
