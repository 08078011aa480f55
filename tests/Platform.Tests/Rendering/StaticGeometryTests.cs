/*
 * Checks how static boxes are merged into one piece of geometry per material, and when that merge
 * has to be done again. The first test measures the upward-facing area left after covered tops are
 * cut away. The second follows the order Build, MarkBuilt, IsStale: a merge counts as current only
 * after it is marked against the world, and a change to a merged renderer ends that.
 */
using System.Numerics;
using Platform.Raylib;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class StaticGeometryTests
{
    /// <summary>
    /// The tests find chunks by material name, so the three names must differ.
    /// </summary>
    private static readonly Material GRASS = new(Color.Green) { Name = "Grass" };
    private static readonly Material ROAD = new(Color.Yellow) { Name = "Road" };
    private static readonly Material WALL = new(Color.White) { Name = "Wall" };

    [Fact]
    public void StaticBoxesMergePerMaterialWithoutTheTopsOthersCover()
    {
        var (runtime, scene) = RenderScenes.Empty();
        using (runtime)
        {
            // A 20 x 40 slab of grass whose top is at 0, a 6 m road lying on it, and two 1 m walls on the road.
            Box(scene, GRASS, new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 40f));
            Box(scene, ROAD, new Vector3(0f, 0.005f, 0f), new Vector3(6f, 0.01f, 40f));
            // The walls span 2 to 3 m either side of the middle, inside the road's half width of
            // 3, so they cover road and no further grass.
            Box(scene, WALL, new Vector3(-2.5f, 0.5f, 0f), new Vector3(1f, 1f, 40f));
            Box(scene, WALL, new Vector3(2.5f, 0.5f, 0f), new Vector3(1f, 1f, 40f));
            var chunks = new List<(Material Material, GeometryBuilder Geometry)>();

            new StaticGeometry().Build(runtime.Rendering, chunks);

            // Sorted because the order of the chunks is not part of what is tested.
            Assert.Equal(["Grass", "Road", "Wall"], chunks.Select(c => c.Material.Name).Order());
            // What is left of each top: the grass beside the road, the road beside the walls, both wall tops.
            // A cut leaves 1 cm under each edge of what covers it, so no crack can open there.
            Assert.Equal(800 - 5.98 * 39.98, UpArea(chunks, "Grass"), 1);
            Assert.Equal(240 - 2 * 0.98 * 39.98, UpArea(chunks, "Road"), 1);
            Assert.Equal(80, UpArea(chunks, "Wall"), 1);
        }
    }

    [Fact]
    public void AStaticRendererThatMovesOrGoesMakesTheMergeStale()
    {
        var (runtime, scene) = RenderScenes.Empty();
        using (runtime)
        {
            MeshRenderer wall = Box(scene, WALL, new Vector3(0f, 0.5f, 0f), Vector3.One);
            MeshRenderer other = Box(scene, WALL, new Vector3(3f, 0.5f, 0f), Vector3.One);
            var merged = new StaticGeometry();
            merged.Build(runtime.Rendering, []);
            // Build alone does not record which state of the world was merged, so the result still
            // counts as stale.
            Assert.True(merged.IsStale(runtime.Rendering), "never merged into this world's version");

            merged = Built(runtime.Rendering);
            Assert.False(merged.IsStale(runtime.Rendering));

            wall.Transform.Position += new Vector3(0f, 0f, 0.1f);
            Assert.True(merged.IsStale(runtime.Rendering));

            // A fresh merge is needed here: the old one is already stale from the move and could
            // not show that switching a renderer off has the same effect.
            merged = Built(runtime.Rendering);
            other.SceneObject.SetActive(false);
            Assert.True(merged.IsStale(runtime.Rendering));
        }
    }

    /// <summary>
    /// Gives a merge that counts as current. MarkBuilt follows Build with no change to the world in
    /// between, so the recorded state is the one merged.
    /// </summary>
    private static StaticGeometry Built(RenderWorld world)
    {
        var merged = new StaticGeometry();
        merged.Build(world, []);
        merged.MarkBuilt(world);
        return merged;
    }

    private static MeshRenderer Box(Scene scene, Material material, Vector3 centre, Vector3 size)
    {
        SceneObject obj = scene.Create(material.Name);
        obj.Transform.Position = centre;
        obj.Transform.LocalScale = size;
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.Material = material;
        r.IsStatic = true;
        return r;
    }

    /// <summary>Area of the upward-facing triangles of one material's chunks, square metres.</summary>
    private static double UpArea(List<(Material Material, GeometryBuilder Geometry)> chunks, string name)
    {
        double area = 0;
        foreach ((Material material, GeometryBuilder g) in chunks.Where(c => c.Material.Name == name))
        {
            // Three indices make a triangle, and the bound i + 2 keeps the last read inside the
            // list.
            for (int i = 0; i + 2 < g.Indices.Count; i += 3)
            {
                Vector3 a = g.Positions[g.Indices[i]], b = g.Positions[g.Indices[i + 1]], c = g.Positions[g.Indices[i + 2]];
                // The first corner's normal stands for the whole triangle. Above 0.99 means within
                // about 8 degrees of straight up, so sides and undersides are left out.
                if (g.Normals[g.Indices[i]].Y > 0.99f)
                {
                    // The cross product's length is the area of the parallelogram on two edges;
                    // half of it is the triangle.
                    area += Vector3.Cross(b - a, c - a).Length() * 0.5;
                }
            }
        }
        return area;
    }
}
