/*
 * Checks who sees a colour change when materials are shared, copied or owned. Renderers given the
 * same sharedMaterial read its colour live, while the first use of Material on a renderer gives it
 * a private copy, after which the two no longer affect each other.
 */
using Vorthane.Engine;

namespace Vorthane.Engine.Tests.Rendering;

public class MaterialTests
{
    [Fact]
    public void A_shared_material_colours_every_renderer_that_holds_it_until_one_takes_its_own_copy()
    {
        MeshRenderer a = null!, b = null!;
        var soap = new Material("soap", Color.White);
        using var world = new World(_ =>
        {
            a = new SceneObject("a").AddBehaviour<MeshRenderer>();
            b = new SceneObject("b").AddBehaviour<MeshRenderer>();
            a.sharedMaterial = soap;
            b.sharedMaterial = soap;
        });

        // Setting the property by name must reach the same value that Color and DrawColor read.
        soap.SetColor("_Color", Color.Red);
        Assert.Equal(Color.Red, a.DrawColor);
        Assert.Equal(Color.Red, b.DrawColor);

        // The renderer's own material starts as a copy and from then on is its alone.
        a.Material.Color = Color.Green;
        Assert.Equal(Color.Green, a.DrawColor);
        Assert.Equal(Color.Red, b.DrawColor);
        Assert.Equal(Color.Red, soap.Color);
        // A second read returns the existing copy; a new one each time would lose colours set
        // earlier.
        Assert.Same(a.Material, a.Material);

        // The renderer with its own copy has to ignore this change, while the one still sharing
        // follows it.
        soap.Color = Color.Blue;
        Assert.Equal(Color.Green, a.DrawColor);
        Assert.Equal(Color.Blue, b.DrawColor);
    }

    [Fact]
    public void The_main_colour_is_the_color_property_and_other_properties_stand_apart()
    {
        var m = new Material("m");
        Assert.Equal(Color.White, m.Color);
        m.SetColor("_EmissionColor", Color.Yellow);
        m.Color = Color.Gray;
        Assert.Equal(Color.Gray, m.GetColor(Material.MainColorProperty));
        Assert.Equal(Color.Yellow, m.GetColor("_EmissionColor"));
        Assert.True(m.HasProperty("_EmissionColor"));
        // A property that was never set is reported as absent.
        Assert.False(m.HasProperty("_Tint"));
    }

    [Fact]
    public void Copies_of_an_object_share_its_material_asset_but_own_copies_stay_their_own()
    {
        MeshRenderer original = null!;
        var shared = new Material("shared", Color.White);
        using var world = new World(_ =>
        {
            original = new SceneObject("slice").AddBehaviour<MeshRenderer>();
            original.sharedMaterial = shared;
        });
        var copy = SceneObject.Instantiate(original.SceneObject).GetBehaviour<MeshRenderer>()!;
        // Instantiating an object copies the reference to the material, not the material.
        Assert.Same(shared, copy.sharedMaterial);
        copy.Material.Color = Color.Red;
        // The copy's own material was made on first access, so the shared one stays white.
        Assert.Equal(Color.White, original.DrawColor);
    }
}
