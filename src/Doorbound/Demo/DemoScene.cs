/*
 * Fills a world with one fixed arrangement of objects in a single pass: camera and sun, ground, a
 * front row at z near 0, three rounder shapes behind it, then the canvas. Shape and Lit turn a
 * mesh, a placement and a material into an object, and Build keeps the references that must change
 * later. Those go to one DemoMotion component, which animates them each frame, while a PressFinder
 * logs what a press hits.
 */
using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Rendering;
using Doorbound.Engine.UI;

namespace Doorbound.Demo;

/// <summary>A scene built by code that shows every shader: a sliced box, a dissolving box, a portal screen, lit shapes and the UI.</summary>
public static class DemoScene
{
    /// <summary>Screen pixel (1280x720) on the face of the lit box, for scripted presses.</summary>
    public static readonly Vec2 LitBoxPixel = new(1000, 320);

    /// <summary>Builds the demo into the world.</summary>
    public static void Build(World w)
    {
        var camObj = w.CreateObject("Main Camera");
        camObj.Position = new Vec3(0, 3.4f, -9.5f);
        camObj.LookAt(new Vec3(0, 1.1f, 0));
        var cam = camObj.Add<Camera>();
        cam.orthographic = false;
        cam.fieldOfView = 45f;
        cam.backgroundColor = new Rgba(0.55f, 0.72f, 0.86f, 1f);
        // PressFinder finds the camera through World.MainCamera and reads nothing from the object
        // it sits on.
        camObj.Add<PressFinder>();

        var sun = w.CreateObject("Sun");
        sun.Rotation = Quat.Euler(55f, -35f, 0f);
        sun.Add<DirectionalLight>();

        Shape(w, "Ground", MeshShape.Plane, new Vec3(0, 0, 1.5f), new Vec3(16, 1, 10), Lit(new Rgba(0.62f, 0.7f, 0.58f)));

        // "edge" is not set here because DemoMotion writes it each frame, sweeping 0.25 to 1.45.
        // The box is 1.6 tall and centred at y 0.8, so it spans 0 to 1.6 and the sweep stays
        // inside it.
        var sliceMat = new Material("slice", "sliced");
        sliceMat.Color = new Rgba(0.95f, 0.35f, 0.3f);
        sliceMat.SetColor("_EdgeColor", new Rgba(0.2f, 1f, 0.9f));
        sliceMat.SetFloat("edge_size", 0.08f);
        sliceMat.SetInt("sliceSide", 1);
        Shape(w, "SlicedBox", MeshShape.Box, new Vec3(-4.2f, 0.8f, 0), new Vec3(1.6f, 1.6f, 1.6f), sliceMat).Rotation = Quat.Euler(0, 25, 0);

        var disMat = new Material("dissolve", "dissolving");
        disMat.Color = new Rgba(0.55f, 0.35f, 0.9f);
        disMat.SetColor("_EdgeColor", new Rgba(1f, 0.6f, 0.1f));
        Shape(w, "DissolvingBox", MeshShape.Box, new Vec3(-1.4f, 0.8f, 0), new Vec3(1.6f, 1.6f, 1.6f), disMat).Rotation = Quat.Euler(0, -20, 0);

        var frame = Lit(new Rgba(0.25f, 0.25f, 0.3f));
        Shape(w, "PortalFrame", MeshShape.Box, new Vec3(1.4f, 1.2f, 0.12f), new Vec3(1.7f, 2.5f, 0.2f), frame);
        var portalMat = new Material("portal", "portal screen");
        portalMat.SetInt("displayMask", 1);
        // The frame is 0.2 deep around z 0.12, so its front face is at z 0.02. The screen at z 0
        // sits just in front, towards the camera, and leaves a 0.15 border on each side. It gets
        // no collider, so a press on it reaches PortalFrame.
        var screen = Shape(w, "PortalScreen", MeshShape.Quad, new Vec3(1.4f, 1.2f, 0f), new Vec3(1.4f, 2.2f, 1f), portalMat);

        Shape(w, "LitBox", MeshShape.Box, new Vec3(4.2f, 0.8f, 0), new Vec3(1.6f, 1.6f, 1.6f), Lit(new Rgba(0.98f, 0.72f, 0.2f)))
            .Rotation = Quat.Euler(0, 30, 0);
        var sphere = Shape(w, "Sphere", MeshShape.Sphere, new Vec3(-3f, 0.7f, 3.2f), new Vec3(1.4f, 1.4f, 1.4f), Lit(new Rgba(0.3f, 0.6f, 0.95f)));
        var capsule = Shape(w, "Capsule", MeshShape.Capsule, new Vec3(0f, 1f, 3.4f), new Vec3(1f, 1f, 1f), Lit(new Rgba(0.95f, 0.45f, 0.65f)));
        var cylinder = Shape(w, "Cylinder", MeshShape.Cylinder, new Vec3(3f, 0.7f, 3.2f), new Vec3(1.1f, 0.7f, 1.1f), Lit(new Rgba(0.4f, 0.85f, 0.45f)));

        var motion = w.CreateObject("Demo").Add<DemoMotion>();
        // These must be the same material instances the shapes were given, or the animation would
        // not show. OnFrame skips a material left null.
        motion.slice = sliceMat;
        motion.dissolve = disMat;
        motion.portal = portalMat;
        motion.spinners = [sphere, capsule, cylinder];

        var canvasObj = w.CreateObject("Canvas");
        canvasObj.Add<Canvas>();
        var panel = w.CreateObject("Panel", canvasObj);
        panel.LocalPosition = new Vec3(0, 430, 0);
        var img = panel.Add<UIImage>();
        img.color = new Rgba(0.1f, 0.12f, 0.2f, 0.75f);
        img.size = new Vec2(760, 150);
        var title = w.CreateObject("Title", canvasObj);
        title.LocalPosition = new Vec3(0, 430, 0);
        var text = title.Add<UIText>();
        text.text = "Doorbound";
        text.fontSize = 96;
        text.color = new Rgba(1f, 0.85f, 0.3f);
        text.outlineWidth = 4;
        var hint = w.CreateObject("Hint", canvasObj);
        hint.LocalPosition = new Vec3(-900, -470, 0);
        var hintText = hint.Add<UIText>();
        hintText.text = "slice  -  dissolve  -  portal  -  lit";
        hintText.fontSize = 44;
        hintText.alignment = TextAlignment.Left;
        hintText.outlineWidth = 2;
        _ = screen;
    }

    /// <summary>
    /// Each call makes a new material, so recolouring one lit shape leaves the others alone.
    /// </summary>
    private static Material Lit(Rgba colour)
    {
        var m = new Material("lit", "lit");
        m.Color = colour;
        return m;
    }

    /// <summary>
    /// The object has no parent, so its local scale is also its world size. It is returned
    /// unrotated for the caller to turn or hand to DemoMotion, and its name is what PressFinder
    /// logs.
    /// </summary>
    private static SceneObject Shape(World w, string name, MeshShape shape, Vec3 position, Vec3 scale, Material material)
    {
        var o = w.CreateObject(name);
        o.Position = position;
        o.LocalScale = scale;
        var r = o.Add<MeshRenderer>();
        r.mesh = shape;
        r.sharedMaterials = [material];
        // Boxes can be pressed: a unit collider scaled with the object, static geometry for the press ray.
        if (shape == MeshShape.Box) o.Add<BoxCollider>();
        return o;
    }
}
