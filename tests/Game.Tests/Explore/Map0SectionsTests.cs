/*
 * Builds the first neighbourhood twice, once in a single call and once section by section with
 * game frames in between, and requires both to come out the same. Each result is flattened to text
 * by walking its hierarchy, so one string comparison covers the whole tree and a difference shows
 * the path where it occurs.
 */
using System.Text;
using Handheld.Content.Town;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane.Tests.Explore;

/// <summary>The first neighbourhood built a section at a time, as the loading screen builds it, against the map built at once.</summary>
public sealed class Map0SectionsTests : GameTest
{
    public Map0SectionsTests() : base(withTown: true) { }

    // Every object with its place, activity, transform and components, and what the renderers and pictures show.
    private static string Describe(SceneObject root)
    {
        // What is not appended here is not compared, so a new kind of visible component needs its
        // own case below to have its content checked.
        var sb = new StringBuilder();
        void Walk(Transform t, string path)
        {
            var o = t.sceneObject;
            sb.Append(path).Append(' ').Append(o.activeSelf).Append(' ').Append(o.tag).Append(' ').Append(o.layer)
                .Append(' ').Append(t.localPosition).Append(' ').Append(t.localRotation).Append(' ').Append(t.localScale).Append('\n');
            foreach (var c in o.Components)
            {
                sb.Append("  ").Append(c.GetType().Name);
                if (c is Behaviour b) sb.Append(' ').Append(b.enabled);
                switch (c)
                {
                    // Missing meshes, materials and sprites append nothing instead of throwing, so
                    // an absent asset shows as a difference between the two texts.
                    case MeshFilter f: sb.Append(' ').Append(f.sharedMesh?.name).Append(' ').Append(f.sharedMesh?.vertexCount); break;
                    case Renderer r: foreach (var m in r.sharedMaterials) sb.Append(' ').Append(m?.name).Append('/').Append(m?.mainTexture?.name); break;
                    case Image i: sb.Append(' ').Append(i.sprite?.texture.name).Append(' ').Append(i.color); break;
                    case Text x: sb.Append(' ').Append(x.text); break;
                }
                sb.Append('\n');
            }
            // The child index is part of the path, so sibling order counts and children of the
            // same name stay apart.
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), path + "/" + i + ":" + t.GetChild(i).sceneObject.name);
        }
        Walk(root.transform, root.name);
        return sb.ToString();
    }

    [Fact]
    public void The_map_built_a_section_a_frame_is_the_map_built_at_once()
    {
        SceneObject whole;
        // The template scope covers only this build and is closed before the stepped one begins,
        // which must make its own result a template.
        using (Runtime.BeginTemplate()) whole = Map0.Build();

        var stepped = Map0.Stepped();
        var names = new List<string>();
        int steps = 0;
        while (true)
        {
            // The name is read before the step, because the step builds that section and moves on.
            names.Add(stepped.NextSection!);
            steps++;
            // True means the last section is done, so the loop ends without another frame and
            // steps equals the number of sections.
            if (stepped.Step()) break;
            Step(); // a frame of the game between two sections
        }
        var built = stepped.Value;

        Assert.Equal(Map0.Sections.Count, steps);
        Assert.Equal(Map0.Sections.Select(s => s.name), names);
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Equal(TownLayout.Rivals.Count(), names.Count(n => n.StartsWith("rival ")));
        Assert.True(built.isTemplate);
        // Frames ran between the sections, yet the unfinished map must not have come alive in the
        // scene.
        Assert.False(built.activeInHierarchy);
        Assert.Equal(Describe(whole), Describe(built));
        Assert.True(built.GetComponentsInChildren<Challenger>(true).Length >= 8);
    }
}
