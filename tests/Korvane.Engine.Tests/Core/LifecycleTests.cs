/*
 * Checks how the engine runs component steps and how GameObjects are switched, copied and found.
 * Small component classes write the steps they get to the shared Log, and the tests compare the
 * whole list, so a missing, extra or misplaced step fails. Each test makes a HeadlessHost before
 * its objects.
 */
using Korvane.Engine.Hosting;
using Korvane.Engine.Scene;

namespace Korvane.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Static because AddComponent makes the components, so a test cannot hand them a list. Every
    /// test that reads it clears it first.
    /// </summary>
    private static readonly List<string> Log = [];

    private class BaseStep : Component
    {
        /// <summary>
        /// The steps are private and nothing here calls them: the engine finds them by name. A
        /// subclass declares its own step of the same name, with no override, and both run.
        /// </summary>
        private void OnCreate() => Log.Add($"{name}:base.create");
        private void OnFirstFrame() => Log.Add($"{name}:base.first");
        private void OnShow() => Log.Add($"{name}:base.show");
        private void OnHide() => Log.Add($"{name}:base.hide");
        private void OnDestroyed() => Log.Add($"{name}:base.destroy");
    }

    private class DerivedStep : BaseStep
    {
        private void OnCreate() => Log.Add($"{name}:derived.create");
        private void OnShow() => Log.Add($"{name}:derived.show");
        private void OnFrame() => Log.Add($"{name}:derived.frame");
    }

    private class HidesItselfOnCreate : Component
    {
        /// <summary>
        /// Switched off in its own creation step, the object is not shown, so OnShow stays silent
        /// until a later SetActive(true).
        /// </summary>
        private void OnCreate() => gameObject.SetActive(false);
        private void OnShow() => Log.Add($"{name}:show");
    }

    [Fact]
    public void Base_step_runs_before_the_subclass_step_and_in_lifecycle_order()
    {
        Log.Clear();
        using var host = new HeadlessHost();
        var go = new GameObject("A");
        go.AddComponent<DerivedStep>();
        host.RunFrames(2);
        go.SetActive(false);
        GameObject.Destroy(go);
        host.RunFrames(1);

        // Two frames ran, giving one first-frame step and two frame steps. The object was already
        // hidden when destroyed, so there is no second hide.
        Assert.Equal(
        [
            "A:base.create", "A:derived.create", "A:base.show", "A:derived.show",
            "A:base.first", "A:derived.frame", "A:derived.frame",
            "A:base.hide", "A:base.destroy",
        ], Log);
    }

    [Fact]
    public void Show_and_hide_follow_activation_of_any_ancestor()
    {
        Log.Clear();
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var mid = new GameObject("Mid", root);
        var leaf = new GameObject("Leaf", mid);
        leaf.AddComponent<BaseStep>();
        // Drops the create and show steps logged by AddComponent, leaving only what the switching
        // causes.
        Log.Clear();

        root.SetActive(false);
        mid.SetActive(false);
        root.SetActive(true);          // mid still off: leaf stays hidden
        Assert.Equal(["Leaf:base.hide"], Log);
        Assert.False(leaf.activeInHierarchy);
        Assert.True(leaf.activeSelf);

        mid.SetActive(true);
        Assert.Equal(["Leaf:base.hide", "Leaf:base.show"], Log);
    }

    [Fact]
    public void Objects_built_together_get_their_creation_step_after_set_up_and_even_when_inactive()
    {
        Log.Clear();
        using var host = new HeadlessHost();
        var runtime = host.Runtime;
        GameObject screen;
        // Inside this scope no step runs; leaving it runs those held back, once the objects are
        // fully set up.
        using (runtime.BeginConstruction())
        {
            screen = new GameObject("Screen");
            screen.AddComponent<HidesItselfOnCreate>();
            var hidden = new GameObject("Hidden");
            hidden.SetActive(false);
            hidden.AddComponent<BaseStep>();
            Assert.Empty(Log);
        }
        Assert.Equal(["Hidden:base.create"], Log);
        Assert.False(screen.activeSelf);

        screen.SetActive(true);
        Assert.Equal(["Hidden:base.create", "Screen:show"], Log);
    }

    [Fact]
    public void Virtual_step_is_refused()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("V");
        Assert.Throws<InvalidOperationException>(() => go.AddComponent<VirtualStep>());
    }

    private class VirtualStep : Component
    {
        protected virtual void OnShow()
        {
        }
    }

    private class Holder : Component
    {
        public GameObject? child;
        public List<Component> refs = [];
        public string label = "";
        public int m_counter;
    }

    [Fact]
    public void Instantiate_copies_set_up_and_points_inner_references_into_the_copy()
    {
        using var host = new HeadlessHost();
        var template = new GameObject("Row");
        var label = new GameObject("Label", template);
        var h = template.AddComponent<Holder>();
        h.child = label;
        // The list holds the component itself, to see that a reference to the template becomes one
        // to the copy inside a list too.
        h.refs.Add(h);
        h.label = "x";
        h.m_counter = 7;
        var outside = new GameObject("List");

        var copy = GameObject.Instantiate(template, outside);
        var ch = copy.GetComponent<Holder>()!;

        Assert.Same(outside, copy.parent);
        Assert.Same(copy.Find("Label"), ch.child);
        Assert.Same(ch, Assert.Single(ch.refs));
        Assert.NotSame(h.refs, ch.refs);
        Assert.Equal("x", ch.label);
        // m_counter is public like label but is not copied: it starts at 0, not 7.
        Assert.Equal(0, ch.m_counter);
    }

    [Fact]
    public void Find_by_path_and_by_name()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("Canvas");
        var b = new GameObject("Popups", a);
        var c = new GameObject("InfoPopup", b);
        Assert.Same(c, GameObject.Find("Canvas/Popups/InfoPopup"));
        Assert.Same(c, GameObject.Find("InfoPopup"));
        Assert.Same(c, a.Find("Popups/InfoPopup"));
        // A path must name each level, so leaving out Popups finds nothing.
        Assert.Null(GameObject.Find("Canvas/InfoPopup"));
        Assert.Equal("Canvas/Popups/InfoPopup", c.path);
    }
}
