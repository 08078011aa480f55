/*
 * Builds template objects outside a scene, copies them with SceneObject.Instantiate and compares
 * copy with template. The first test covers what the copied fields hold: plain values carry over,
 * references into the template's own tree lead to the matching parts of the copy, and a reference
 * outside the tree stays as it is. The second covers where a copy under a parent is placed and
 * when its hooks run.
 */
using System.Numerics;
using Platform;

namespace Platform.Tests.Core;

public class InstantiateTests
{
    private sealed class Holder : Behaviour
    {
        public int m_count = 3;
        public string m_label = "template";
        public SceneObject? m_inside;
        public Holder? m_sibling;
        public SceneObject? m_outside;
        public List<Transform> m_points = [];
        public float[] m_weights = [1f, 2f];
        public ConfiguredEvent m_onDone = new();
        public int Calls;

        public void Done() => Calls++;
    }

    [Fact]
    public void ACopyGetsTheConfiguredValuesWithInnerReferencesRemappedAndOuterOnesKept()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            SceneObject outside = scene.Create("Outside");
            var template = new SceneObject("Template");
            var point = new SceneObject("Point", template.Transform);
            var holder = template.AddComponent<Holder>();
            // A second Holder on the child gives m_sibling a component inside the tree to point
            // at, so component references are tested as well as object references.
            var other = point.AddComponent<Holder>();
            holder.m_count = 7;
            holder.m_label = "configured";
            holder.m_inside = point;
            holder.m_sibling = other;
            holder.m_outside = outside;
            holder.m_points.Add(point.Transform);
            // The listener is bound to the template's Holder, so the copy's event must aim at the
            // copied Holder instead: invoking it below gives the copy 1 call and the template 0.
            holder.m_onDone.AddListener(holder.Done);

            SceneObject copy = SceneObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
            var copied = copy.GetComponent<Holder>()!;
            SceneObject copiedPoint = copy.Transform.Find("Point")!.SceneObject;

            Assert.Equal(7, copied.m_count);
            Assert.Equal("configured", copied.m_label);
            Assert.Same(copiedPoint, copied.m_inside);
            Assert.Same(copiedPoint.GetComponent<Holder>(), copied.m_sibling);
            Assert.Same(outside, copied.m_outside);
            Assert.Same(copiedPoint.Transform, Assert.Single(copied.m_points));
            // A shared list or array would let a change on one object show up on the other.
            Assert.NotSame(holder.m_points, copied.m_points);
            Assert.NotSame(holder.m_weights, copied.m_weights);
            Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
            Assert.Same(scene, copy.Scene);

            copied.m_onDone.Invoke();
            Assert.Equal(1, copied.Calls);
            Assert.Equal(0, holder.Calls);
            Assert.Null(template.Scene);
        }
    }

    [Fact]
    public void ACopyUnderAParentKeepsTheTemplateLayoutAndRunsItsHooks()
    {
        var (runtime, scene) = TestScenes.Empty();
        using (runtime)
        {
            SceneObject parent = scene.Create("Parent");
            parent.Transform.Position = new Vector3(10, 0, 0);
            var template = new SceneObject("T");
            template.Transform.LocalPosition = new Vector3(0, 1, 0);
            var journal = new List<string>();
            var probe = template.AddComponent<Probe>();
            probe.Journal = journal;
            probe.Label = "t";
            Assert.Empty(journal);

            SceneObject copy = SceneObject.Instantiate(template, parent.Transform);
            // The parent's (10, 0, 0) plus the kept local offset (0, 1, 0).
            Assert.Equal(new Vector3(10, 1, 0), copy.Transform.Position);
            Assert.Empty(journal);
            // Journal is a list field, so the copy has a list of its own: its hooks write there
            // and the template's journal stays empty.
            Assert.Equal(["t.create", "t.enable"], copy.GetComponent<Probe>()!.Journal);
        }
    }
}
