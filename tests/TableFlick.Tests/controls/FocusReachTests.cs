/*
 * Checks that a screen's list of focusable buttons follows changes to what lies over them, one
 * frame after the change. Open builds a small scene of three buttons with a separate collider in
 * front, and hands back its parts in a Row. Cover puts one named situation on or off, and the test
 * runs it uncovered, covered and uncovered again, asking Offered each time. Idle frames between
 * the changes give remembered state a chance to go stale, which is what the test is after.
 */
using System.Numerics;

namespace TableFlick.Tests;

/// <summary>
/// The focus keeps what it knows of the scene's colliders between frames: whatever changes what a
/// tap would reach must still take a button out of the focus and give it back, the frame after.
/// </summary>
public class FocusReachTests
{
    /// <summary>
    /// A bare screen with three buttons and no effect: RunAction returns null, so only the focus is
    /// at work.
    /// </summary>
    private sealed class RowScreen : ScreenController<RowScreen.Cell>
    {
        public enum Cell { C0, C1, C2 }

        public RowScreen() : base(9f) { }
        protected override void DescribeButtons(ButtonTable t)
        {
            // These names must match the objects made in Open, since the table ties a button to
            // its action by name.
            for (int i = 0; i < 3; i++) t.Add("Cell" + i, (Cell)i);
        }
        protected override System.Collections.IEnumerator? RunAction(Cell action, SceneObject button) => null;
    }

    private sealed record Row(SceneObject Camera, SceneObject Holder, SceneObject Cover, BoxCollider CoverShape, SceneObject Middle);

    /// <summary>Three buttons in a row (their middles at x −6, 0 and 6) and a bare shape above them, under a holder.</summary>
    private static (HeadlessHost host, Row row) Open()
    {
        var host = GameHost.Start();
        Row? row = null;
        // The callback fills row while the scene loads, so row is only set once Load has returned.
        Scenes.Register("FocusRow", s =>
        {
            var cam = s.Create("Main Camera", "MainCamera", new Vector3(0, 0, -10));
            cam.AddComponent(new Camera());
            // Each button is 4 by 2, so the middle one spans x -2 to 2 and its neighbours start at
            // -4 and 4. The cover at z -3 lies between the camera at z -10 and the buttons at z
            // -2.
            for (int i = 0; i < 3; i++)
                Ui.Button(s, null, "Cell" + i, new Vector3(-6 + 6 * i, 0, -2), new Vector2(4, 2), "CELL");
            var holder = s.Create("Holder", "Untagged", Vector3.Zero);
            var cover = s.Create(holder, "Cover", "Untagged", new Vector3(0, 0, -3));
            var shape = cover.AddComponent(new BoxCollider(new Vector2(2, 2)) { IsTrigger = true });
            var o = s.Create("Screen");
            o.AddComponent(new AudioSource());
            o.AddComponent(new RowScreen());
            row = new Row(cam, holder, cover, shape, s.Find("Cell1")!);
        });
        host.Load("FocusRow");
        return (host, row!);
    }

    /// <summary>Each way of covering or losing the middle button: <c>true</c> covers it, <c>false</c> uncovers it.</summary>
    private static void Cover(string how, Row r, bool on)
    {
        // Both directions set what they need outright, so a case can be switched on and off
        // repeatedly. Cases that don't place the cover rely on its start over the middle button.
        switch (how)
        {
            case "the holder moves over it":
                // The cover rides on its holder: at (9, 7) it is clear of the three buttons,
                // though its own local position has not changed.
                r.Holder.LocalPosition = on ? Vector3.Zero : new Vector3(9, 7, 0);
                break;
            case "the shape grows over it":
                r.Cover.LocalPosition = new Vector3(1.5f, 0, -3);
                r.CoverShape.Size = new Vector2(4, 4);
                // At full scale the shape spans x -0.5 to 3.5, over the button's middle but short
                // of the next button. At 0.2 it spans 1.1 to 1.9: still over the button's face,
                // but off its middle, and the button must stay offered.
                r.Cover.LocalScale = on ? Vector3.One : new Vector3(0.2f, 0.2f, 1);
                break;
            case "the collider widens over it":
                r.Cover.LocalPosition = new Vector3(1.5f, 0, -3);
                // The same two spans as in the scaling case, reached through the collider's own
                // size with the transform left alone.
                r.CoverShape.Size = on ? new Vector2(4, 4) : new Vector2(0.8f, 0.8f);
                break;
            case "the shape turns across it":
                r.Cover.LocalPosition = new Vector3(0, 2.5f, -3);
                r.CoverShape.Size = new Vector2(6, 0.5f);
                // Lying flat, the bar spans y 2.25 to 2.75, above the button's top at 1. A quarter
                // turn stands it upright from y -0.5 to 5.5, across the middle.
                r.Cover.LocalRotation = on ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2) : Quaternion.Identity;
                break;
            case "the collider is switched on":
                r.CoverShape.ColliderOn = on;
                break;
            case "the collider is enabled":
                r.CoverShape.Enabled = on;
                break;
            case "the shape is shown":
                r.Cover.SetActive(on);
                break;
            case "the holder is shown":
                r.Holder.SetActive(on);
                break;
            case "the button is renamed":
                // The cover is hidden in both directions, so the name alone decides. "Plain" is
                // not in the button table; Row keeps the object, so it can be given its name back.
                r.Cover.SetActive(false);
                r.Middle.Name = on ? "Plain" : "Cell1";
                break;
            case "the button's face is switched off":
                r.Cover.SetActive(false);
                // Reversed against the other cases: here "on" means lost, so the button's own
                // collider goes off.
                r.Middle.GetComponent<BoxCollider>()!.ColliderOn = !on;
                break;
            case "the camera turns away from it":
                r.Cover.SetActive(false);
                // Far enough that the middle lies outside the view, as the other two then do.
                r.Camera.LocalPosition = on ? new Vector3(0, 14, -10) : new Vector3(0, 0, -10);
                break;
            default:
                // A label with no case fails the test instead of passing without having changed
                // anything.
                throw new ArgumentException(how);
        }
    }

    private static bool Offered(string name) =>
        Scenes.FindComponent<ScreenController>()!.FocusOrder.Any(c => c.GameObject.Name == name);

    [Theory]
    [InlineData("the holder moves over it")]
    [InlineData("the shape grows over it")]
    [InlineData("the collider widens over it")]
    [InlineData("the shape turns across it")]
    [InlineData("the collider is switched on")]
    [InlineData("the collider is enabled")]
    [InlineData("the shape is shown")]
    [InlineData("the holder is shown")]
    [InlineData("the button is renamed")]
    [InlineData("the button's face is switched off")]
    [InlineData("the camera turns away from it")]
    public void WhatCoversAButtonTakesItOutOfTheFocusTheFrameAfterAndGivesItBack(string how)
    {
        var (host, row) = Open();
        using (host)
        {
            Cover(how, row, on: false);
            host.Step(3);
            Assert.True(Offered("Cell1"), how + ": offered at first");
            // Kept to check at the end that the list comes back whole, with no button lost or
            // listed twice.
            int uncovered = Scenes.FindComponent<ScreenController>()!.FocusOrder.Count;

            // Frames in which nothing changes keep what was known.
            host.Step(5);
            Cover(how, row, on: true);
            // A single step on purpose: the change has to be noticed on the very next frame.
            host.Step();
            Assert.False(Offered("Cell1"), how + ": still offered");

            host.Step(5);
            Cover(how, row, on: false);
            host.Step();
            Assert.True(Offered("Cell1"), how + ": not offered again");
            Assert.Equal(uncovered, Scenes.FindComponent<ScreenController>()!.FocusOrder.Count);
        }
    }
}
