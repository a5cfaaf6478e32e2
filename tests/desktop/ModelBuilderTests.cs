/*
 * Checks how ModelBuilder assembles scene objects from meshes and colours, and how ParticleBurst
 * computes its particles. The model tests build small hierarchies under a HeadlessRunner and
 * compare parents, world positions and shared instances. The particle tests need no runner,
 * because offset and size are asked for directly by particle index and age.
 */
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Tests.Desktop;

public class ModelBuilderTests
{
    [Fact]
    public void Parts_hang_under_their_parent_with_their_placement_and_share_palette_materials()
    {
        using var runner = new HeadlessRunner();
        var root = new SceneObject("Archer");
        root.Transform.Position = new Vector3(10f, 0f, 0f);
        var b = new ModelBuilder(root);
        var head = b.Part("head", MeshBuilder.Sphere(0.2f), Color.Hex("#f2c7a5"), new Vector3(0f, 1.7f, 0f));
        var arm = b.Group("arm", new Vector3(0.3f, 1.4f, 0f), new Vector3(0f, 0f, 90f));
        var hand = b.Under(arm).Part("hand", MeshBuilder.Sphere(0.08f), Color.Hex("#f2c7a5"), new Vector3(0.5f, 0f, 0f), scale: new Vector3(2f));
        var torso = b.UnlitPart("glow", MeshBuilder.Box(0.4f), Color.Hex("#f2c7a5"));

        Assert.Same(root, head.Parent);
        Assert.Same(arm, hand.Parent);
        Assert.Equal(new Vector3(10f, 1.7f, 0f), head.Transform.Position);
        var handAt = hand.Transform.Position;
        // The arm stands at x = 10 + 0.3 and y = 1.4. Its 90 degree turn about z maps the hand's
        // offset (0.5, 0, 0) to (0, 0.5, 0), which gives (10.3, 1.9).
        Assert.Equal(10.3f, handAt.X, 4);
        Assert.Equal(1.9f, handAt.Y, 4); // the arm's quarter turn swings the hand's +x offset upwards
        Assert.Equal(new Vector3(2f), hand.Transform.LocalScale);

        var headMaterial = head.Require<MeshRenderer>().Material;
        Assert.Same(headMaterial, hand.Require<MeshRenderer>().Material);
        // The colour is the same as the head's, so it is the unlit flag that calls for a separate
        // material.
        Assert.NotSame(headMaterial, torso.Require<MeshRenderer>().Material);
        Assert.True(torso.Require<MeshRenderer>().Material!.Unlit);
        // Asking for a sphere of the same radius again returns the same mesh instance.
        Assert.Same(MeshBuilder.Sphere(0.2f), head.Require<MeshRenderer>().Mesh);

        // The hand shares its material with the head until this call gives it one of its own;
        // without it, painting the hand black would recolour the head too.
        var own = ModelBuilder.OwnMaterial(hand);
        own.Color = Color.Black;
        Assert.Equal(Color.Hex("#f2c7a5"), headMaterial!.Color);
        Assert.Same(own, hand.Require<MeshRenderer>().Material);
    }

    [Fact]
    public void A_template_model_copies_into_a_live_one()
    {
        using var runner = new HeadlessRunner();
        var template = SceneObject.CreateTemplate("Balloon");
        new ModelBuilder(template).Part("skin", MeshBuilder.Sphere(0.4f), Color.Hex("#e8413c"));
        var copy = SceneObject.Instantiate(template, new Vector3(0, 3, 0), Quaternion.Identity);
        var skin = copy.Child("skin");
        // The copy must drop the template flag in its children as well, not just at its root.
        Assert.False(skin.IsTemplate);
        Assert.True(skin.ActiveInHierarchy);
        Assert.Equal(new Vector3(0, 3, 0), skin.Transform.Position);
    }
}

public class ParticleBurstTests
{
    [Fact]
    public void Particles_follow_a_repeatable_arc_and_vanish_after_their_lifetime()
    {
        var a = new ParticleBurst { Seed = 7, Count = 16, Speed = 5f, Gravity = 9f, Lifetime = 1f };
        var b = new ParticleBurst { Seed = 7, Count = 16, Speed = 5f, Gravity = 9f, Lifetime = 1f };
        var other = new ParticleBurst { Seed = 8, Count = 16, Speed = 5f, Gravity = 9f, Lifetime = 1f };

        var spread = new HashSet<Vector3>();
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Equal(Vector3.Zero, a.ParticleOffset(i, 0f));
            Assert.Equal(a.ParticleOffset(i, 0.3f), b.ParticleOffset(i, 0.3f));
            spread.Add(a.ParticleOffset(i, 0.3f));
            var early = a.ParticleOffset(i, 0.05f);
            Assert.True(early.Y > 0f, "particles are thrown upwards");
            // Average speed over the first 0.05 s must lie between half the set speed and just
            // above it, here 2.5 to 5.05.
            Assert.InRange(early.Length() / 0.05f, 5f * 0.5f, 5f * 1.01f);
            Assert.True(a.ParticleOffset(i, 3f).Y < a.ParticleOffset(i, 0.1f).Y, "gravity brings them down");
        }
        // A set drops equal offsets, so a full count means that no two particles share a path.
        Assert.Equal(a.Count, spread.Count);
        Assert.NotEqual(a.ParticleOffset(0, 0.3f), other.ParticleOffset(0, 0.3f));

        Assert.Equal(a.Size, a.ParticleSize(0f));
        Assert.True(a.ParticleSize(0.9f) is > 0f and < 0.12f);
        Assert.Equal(0f, a.ParticleSize(1f));
        // An age before the start counts as not visible, just like an age at the end of the
        // lifetime.
        Assert.Equal(0f, a.ParticleSize(-0.1f));
    }
}
