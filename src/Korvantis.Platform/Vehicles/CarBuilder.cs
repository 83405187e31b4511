/*
 * Assembles a drivable car from primitive shapes on one root object with four wheel children. The
 * controller comes before the wheels because their radius and mounts are read from its fields. It
 * then poses them each frame through wheelVisuals, and the engine stays off until a caller uses
 * SetEngine.
 */
using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis.Platform.Vehicles;

/// <summary>Builds the package's stock car: body collider, rigid body, controller, sounds and four wheel meshes.</summary>
public static class CarBuilder
{
    public static readonly Vector3 BodySize = new(1.9f, 0.8f, 4.3f);

    public static VehicleController Create(string name, Vector3 position, Quaternion rotation, Color paint)
    {
        var go = new GameObject(name) { layer = LayerMask.Car, tag = "car" };
        go.transform.SetPositionAndRotation(position, rotation);
        var box = go.AddComponent<BoxCollider>();
        box.size = BodySize;
        box.friction = 0.3f;
        go.AddComponent<Rigidbody>();
        var vc = go.AddComponent<VehicleController>();
        go.AddComponent<VehicleSounds>();

        var shell = go.AddComponent<MeshRenderer>();
        shell.mesh = Mesh.CreateBox(BodySize);
        shell.sharedMaterial = new Material(Shaders.Standard, name + " paint") { color = paint };
        var tyre = new Material(Shaders.Standard, "tyre") { color = new Color(0.08f, 0.08f, 0.08f, 1f) };
        // Radius is read once, so changing wheelRadius later leaves the drawn tyres at their old
        // size.
        var wheelMesh = Mesh.CreateCylinder(vc.wheelRadius, 0.3f, 16);
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(name + " wheel " + i);
            w.transform.SetParent(go.transform, false);
            // Fully extended suspension: -0.15 - 0.45 puts the hub at -0.60, as Update does at
            // zero compression.
            w.transform.localPosition = vc.wheelPositions[i] - new Vector3(0, vc.suspensionLength, 0);
            // the cylinder stands on Y; the wheel's axle is X
            var spinner = new GameObject("tyre");
            // A separate child keeps the quarter turn, since the controller overwrites the outer
            // object's localRotation.
            spinner.transform.SetParent(w.transform, false);
            spinner.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            var r = spinner.AddComponent<MeshRenderer>();
            r.mesh = wheelMesh;
            r.sharedMaterial = tyre;
            // Index must match wheelPositions; Update steers only 0 and 1.
            vc.wheelVisuals[i] = w.transform;
        }
        return vc;
    }
}
