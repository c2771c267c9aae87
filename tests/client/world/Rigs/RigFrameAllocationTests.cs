/*
 * Measures the managed memory that twenty dressed and walking figures cost per frame while they
 * are recoloured and drawn, and requires it to be zero. Setup builds the figures and a warm-up run
 * of 40 frames lets first-use costs pass, then 60 frames are measured with the same local
 * function. The frames seen on the first figure are kept, to prove afterwards that the animation
 * really advanced.
 */
using System.Numerics;
using Quarn.Engine.Rendering;

namespace Quarn.Client.WorldView.Rigs;

[Collection(LibraryState.Name)]
public sealed class RigFrameAllocationTests
{
    [Fact]
    public void Rigged_figures_animated_coloured_and_drawn_allocate_nothing_per_frame()
    {
        using var t = new LookRuntime();
        t.Runtime.RenderEnabled = true;
        var camera = t.Runtime.Scene.CreateObject("camera");
        camera.LocalPosition = new Vector3(0, 0, -10);
        camera.Add<Camera>().OrthographicSize = 8;
        foreach (string name in new[] { "class-warrior", "item-armor", "hat-straw", "item-sword", "item-boots" })
        {
            // Two equip frames give the parts a picture to change to while they are worn.
            t.Add(t.Still(name, equipFrames: 2));
        }
        var walk = t.Add(RigScene.Walk("rig-Sword", data => t.NextFrame(data)));
        var body = t.Define("""{"class": "character", "Type": 768, "Name": "Warrior", "Textures": ["class-warrior"]}""");
        var armor = t.Define("""{"class": "item", "Type": 2192, "Name": "Armour", "Textures": ["item-armor"], "SlotType": "Armor"}""");
        var hat = t.Define("""{"class": "hat", "Type": 45056, "Name": "Straw Hat", "Textures": ["hat-straw"]}""");
        var weapon = t.Define("""{"class": "item", "Type": 2048, "Name": "Sword", "Textures": ["item-sword"], "SlotType": "Sword"}""");
        var boots = t.Define("""{"class": "item", "Type": 1105, "Name": "Boots", "Textures": ["item-boots"], "SlotType": "Boots"}""");
        var figures = new EntityRig[20];
        for (int i = 0; i < figures.Length; i++)
        {
            figures[i] = RigScene.Figure(t.Runtime.Scene, new Vector3(i - 10, 0, 0), walk, body, armor, hat, weapon, boots);
        }
        // Allocated before the measurement and as long as the measured run, so recording a frame
        // just stores a reference. The run starts again at slot 0 and overwrites what the warm-up
        // left.
        var seen = new object?[60];
        void Frames(int n, int from)
        {
            for (int f = from; f < from + n; f++)
            {
                for (int i = 0; i < figures.Length; i++)
                {
                    RigScene.Colour(figures[i], f, i);
                }
                t.Frame(0.05);
                seen[(f - from) % seen.Length] = figures[0].Frame;
            }
        }
        Frames(40, 0);
        // The counter belongs to the current thread, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(60, 40);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // The walk did run through all its frames, and the parts stand on them.
        Assert.Equal(4, seen.Distinct().Count());
        Assert.True(figures[0].Weapons[0].Object.ActiveSelf);
        Assert.True(figures[0].Hat!.Object.ActiveSelf);
    }
}
