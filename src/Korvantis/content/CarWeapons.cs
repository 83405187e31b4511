using System.Numerics;
using Korvantis.Engine;
using Korvantis.Engine.Rendering;

namespace Korvantis;

/// <summary>
/// What a player car carries for the fight: a roof turret with spinning barrels (cars 3 and 4 also a
/// rocket pod), the weapon's targeting zone, and the zones ahead of and behind the car that tell an AI
/// car where it stands. Also the bullet and rocket templates.
/// </summary>
public static class CarWeapons
{
    public const string BulletTag = "bullet";
    public const string RocketTag = "rocket";
    public const int BulletDamage = 10;
    public const int RocketDamage = 30;

    /// <summary>Targeting zone around the car: what comes within about 50 m ahead or 10 m behind.</summary>
    public static readonly Vector3 TargetingSize = new(26f, 14f, 60f);
    public static readonly Vector3 TargetingCentre = new(0f, 1f, 20f);

    /// <summary>Seconds between shots: a car under fire lasts about half a second.</summary>
    public const float FireRate = 0.04f;

    /// <summary>The ahead and behind zones: long boxes that meet at the car.</summary>
    public static readonly Vector3 SideZoneSize = new(60f, 30f, 300f);

    public static readonly Template Bullet = new("bullet", BuildBullet);
    public static readonly Template Rocket = new("rocket", BuildRocket);
    // shared by every shot of a kind rather than made afresh with each shot built
    private static readonly Template BulletHit = RaceEffects.HitSparks(BulletDamage);
    private static readonly Template RocketHit = RaceEffects.HitSparks(RocketDamage);

    /// <summary>Fits the turret, its targeting zone and the ahead/behind zones to player car <paramref name="carNumber"/>.</summary>
    public static enemy_weapon_controller Fit(GameObject car, int carNumber, float roofHeight)
    {
        var steel = Lit("turret", Color.FromHex("#3A3F47"), 0.6f);
        var dark = Lit("barrel", Color.FromHex("#15171A"), 0.8f);
        var accent = Lit("turret accent", Color.FromHex("#F2B705"), 0.5f);

        var mount = Child(car, "weapon");
        mount.transform.localPosition = new Vector3(0, roofHeight, -0.3f);
        Block(mount, "turret base", Mesh.CreateCylinder(0.42f, 0.16f, 14), steel, Vector3.Zero);
        var head = Child(mount, "turret head");
        head.transform.localPosition = new Vector3(0, 0.22f, 0);
        Block(head, "housing", Mesh.CreateBox(new Vector3(0.55f, 0.3f, 0.7f)), steel, Vector3.Zero);
        Block(head, "stripe", Mesh.CreateBox(new Vector3(0.56f, 0.06f, 0.5f)), accent, new Vector3(0, 0.12f, 0));
        var barrels = Child(head, "barrels");
        barrels.transform.localPosition = new Vector3(0, 0, 0.35f);
        var barrelMesh = Mesh.CreateBox(new Vector3(0.07f, 0.07f, 0.95f));
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3f;
            Block(barrels, "barrel", barrelMesh, dark, new Vector3(MathF.Cos(a) * 0.08f, MathF.Sin(a) * 0.08f, 0.45f));
        }
        var spin = barrels.AddComponent<rotate>();
        spin.rotate_along = "z";
        spin.speed = 900f;
        spin.enabled = false;

        var weapon = mount.AddComponent<enemy_weapon_controller>();
        weapon.fire_rate = FireRate;
        weapon.bullet = Bullet;
        weapon.rocket = Rocket;
        weapon.muzzle = RaceEffects.MuzzleFlash;
        weapon.Turret_gun_Rotate = barrels;
        weapon.Turret_gun_lookat = head.transform;
        weapon.MuzzleOuter = Point(head, "MuzzleOuter", new Vector3(0, 0, 1.3f));
        weapon.bullet_pos.Add(Point(head, "muzzle left", new Vector3(-0.08f, 0, 1.3f)));
        weapon.bullet_pos.Add(Point(head, "muzzle right", new Vector3(0.08f, 0, 1.3f)));
        weapon.has_rocket = carNumber >= 3;
        if (weapon.has_rocket)
        {
            foreach (float x in new[] { -0.45f, 0.45f })
            {
                Block(head, "rocket pod", Mesh.CreateBox(new Vector3(0.22f, 0.22f, 0.6f)), accent, new Vector3(x, 0.05f, 0.1f));
                weapon.bullet_pos.Add(Point(head, "pod muzzle", new Vector3(x, 0.05f, 0.45f)));
            }
        }

        var aim = CarZone(car, "checkAI", "Untagged", TargetingSize, TargetingCentre);
        aim.AddComponent<checkAI>().playerWeapon = mount;
        CarZone(car, "playerFront", "playerFront", SideZoneSize, new Vector3(0, 0, 2f + SideZoneSize.Z * 0.5f));
        CarZone(car, "playerBack", "playerBack", SideZoneSize, new Vector3(0, 0, -2f - SideZoneSize.Z * 0.5f));
        return weapon;
    }

    /// <summary>A trigger box that rides along with the car on a kinematic body of its own (so it adds nothing to the car's mass).</summary>
    private static GameObject CarZone(GameObject car, string name, string tag, Vector3 size, Vector3 centre)
    {
        var go = new GameObject(name) { tag = tag, layer = LayerMask.CarZone };
        go.transform.SetParent(car.transform, false);
        KinematicTrigger(go, size, centre);
        return go;
    }

    /// <summary>A trigger box on a kinematic body of its own, moved by its transform.</summary>
    private static void KinematicTrigger(GameObject go, Vector3 size, Vector3 centre)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        rb.sleepEnabled = false;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        box.center = centre;
    }

    private static GameObject BuildBullet()
    {
        var go = Projectile("bullet", BulletTag, new Vector3(0.5f, 0.5f, 2.8f));
        var glow = new Material(Shaders.Unlit, "tracer") { color = Color.FromHex("#FFE08A") };
        Block(go, "tracer", Mesh.CreateBox(new Vector3(0.16f, 0.16f, 2.4f)), glow, Vector3.Zero);
        var mover = go.AddComponent<enemy_bullet_mover>();
        mover.damage = BulletDamage;
        mover.HitParticles = BulletHit;
        mover.enabled = false;
        return go;
    }

    private static GameObject BuildRocket()
    {
        var go = Projectile("rocket", RocketTag, new Vector3(0.7f, 0.7f, 3f));
        var body = Lit("rocket body", Color.FromHex("#D8DEE9"), 0.6f);
        var tip = Lit("rocket tip", Color.FromHex("#E63946"), 0.5f);
        var r = Block(go, "body", Mesh.CreateCylinder(0.12f, 0.9f, 10), body, Vector3.Zero);
        r.transform.localRotation = MathUtil.FromEuler(90f, 0f, 0f);
        Block(go, "tip", Mesh.CreateBox(new Vector3(0.16f, 0.16f, 0.2f)), tip, new Vector3(0, 0, 0.5f));
        RaceEffects.AddRocketTrail(go);
        var mover = go.AddComponent<enemy_bullet_mover>();
        mover.damage = RocketDamage;
        mover.HitParticles = RocketHit;
        mover.enabled = false;
        return go;
    }

    private static GameObject Projectile(string name, string tag, Vector3 hitBox)
    {
        var go = new GameObject(name) { tag = tag, layer = LayerMask.Projectile };
        // long along the flight, so a frame's travel does not step over a car
        KinematicTrigger(go, hitBox, new Vector3(0, 0, -hitBox.Z * 0.4f));
        return go;
    }

    private static Material Lit(string name, Color c, float gloss)
    {
        var m = new Material(Shaders.Standard, name) { color = c };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    private static Transform Point(GameObject parent, string name, Vector3 at)
    {
        var go = Child(parent, name);
        go.transform.localPosition = at;
        return go.transform;
    }

    private static GameObject Block(GameObject parent, string name, Mesh mesh, Material mat, Vector3 at)
    {
        var go = Child(parent, name);
        go.transform.localPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = mat;
        return go;
    }
}
