using System.Numerics;
using Pathmarch.Engine;
using Pathmarch.Game.Combat;
using static Pathmarch.Game.Content.AvatarParts;

namespace Pathmarch.Game.Content;

/// <summary>
/// The looks of the towers, built from flat-coloured solids under a tower's root: a stone keep with a team roof
/// and flag, a squat cannon tower with a team turret, a slim pylon with a glowing crystal, and the cannonball.
/// Each front (door, cannon) faces the root's +Z; every length is in metres, a minion being about one metre tall.
/// </summary>
internal static class TowerLooks
{
    public static readonly Color Stone = Color.FromHex("#C9C2B4");
    public static readonly Color StoneDark = Color.FromHex("#8F877A");
    public static readonly Color StoneLight = Color.FromHex("#E2DCCF");
    public static readonly Color Iron = Color.FromHex("#33363C");
    public static readonly Color IronLight = Color.FromHex("#5B6068");
    public static readonly Color Door = Color.FromHex("#5A3A20");

    /// <summary>What a look tells the tower's set-up: where the top is, for links and the health bar.</summary>
    public readonly record struct Built(float Top, Transform LinkPoint);

    /// <summary>The parts of a cannon tower that fight: the turning turret and the muzzle.</summary>
    public readonly record struct Cannon(Built Look, Transform Turret, Transform Muzzle);

    /// <summary>A round stone keep: plinth, body with a team band and a banner over the door, a crenellated top, a team roof with a flag.</summary>
    public static Built Keep(Transform root, AvatarTeamColors colors, float radius)
    {
        var body = radius * 2f * 0.92f;
        Solid(root, "Plinth", ShapeKind.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(radius * 2.1f, 0.4f, radius * 2.1f), StoneDark, shadow: true);
        Solid(root, "Body", ShapeKind.Cylinder, new Vector3(0f, 1.5f, 0f), new Vector3(body, 2.2f, body), Stone);
        Solid(root, "Band", ShapeKind.Cylinder, new Vector3(0f, 2.25f, 0f), new Vector3(body + 0.06f, 0.22f, body + 0.06f), colors.Primary);
        Solid(root, "Door", ShapeKind.Cube, new Vector3(0f, 0.85f, body * 0.48f), new Vector3(0.55f, 0.9f, 0.12f), Door);
        Solid(root, "Banner", ShapeKind.Cube, new Vector3(0f, 1.7f, body * 0.5f), new Vector3(0.5f, 0.7f, 0.05f), colors.Primary);
        Solid(root, "Banner Emblem", ShapeKind.Sphere, new Vector3(0f, 1.75f, body * 0.5f + 0.03f), new Vector3(0.22f, 0.22f, 0.04f), colors.Light);
        Solid(root, "Parapet", ShapeKind.Cylinder, new Vector3(0f, 2.75f, 0f), new Vector3(radius * 2.2f, 0.3f, radius * 2.2f), StoneLight);
        Merlons(root, radius * 1.05f, 2.9f + 0.18f, 8, new Vector3(0.42f, 0.36f, 0.3f));
        Solid(root, "Roof", ShapeKind.Cone, new Vector3(0f, 3.55f, 0f), new Vector3(radius * 1.75f, 1.5f, radius * 1.75f), colors.Primary);
        Solid(root, "Roof Rim", ShapeKind.Cylinder, new Vector3(0f, 2.86f, 0f), new Vector3(radius * 1.8f, 0.12f, radius * 1.8f), colors.Dark);
        Solid(root, "Finial", ShapeKind.Sphere, new Vector3(0f, 4.32f, 0f), new Vector3(0.18f), Gold);
        Bar(root, "Flagpole", new Vector3(0f, 4.3f, 0f), new Vector3(0f, 5.1f, 0f), 0.05f, Wood);
        Solid(root, "Flag", ShapeKind.Cube, new Vector3(0.3f, 4.92f, 0f), new Vector3(0.55f, 0.32f, 0.04f), colors.Light);
        return new Built(5.1f, Pivot(root, TowerContent.LinkPointName, new Vector3(0f, 4.3f, 0f)));
    }

    /// <summary>A squat round tower with a team turret on top: its barrel points along the turret's +Z, tilted up for lobbing.</summary>
    public static Cannon CannonTower(Transform root, AvatarTeamColors colors, float radius)
    {
        var body = radius * 2f * 0.92f;
        Solid(root, "Plinth", ShapeKind.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(radius * 2.1f, 0.4f, radius * 2.1f), StoneDark, shadow: true);
        Solid(root, "Body", ShapeKind.Cylinder, new Vector3(0f, 1.1f, 0f), new Vector3(body, 1.4f, body), Stone);
        Solid(root, "Band", ShapeKind.Cylinder, new Vector3(0f, 1.5f, 0f), new Vector3(body + 0.06f, 0.2f, body + 0.06f), colors.Primary);
        Solid(root, "Door", ShapeKind.Cube, new Vector3(0f, 0.75f, body * 0.48f), new Vector3(0.5f, 0.7f, 0.12f), Door);
        Solid(root, "Parapet", ShapeKind.Cylinder, new Vector3(0f, 1.95f, 0f), new Vector3(radius * 2.2f, 0.3f, radius * 2.2f), StoneLight);
        Merlons(root, radius * 1.05f, 2.1f + 0.15f, 10, new Vector3(0.34f, 0.3f, 0.26f));

        var turret = Pivot(root, "Cannon", new Vector3(0f, 2.1f, 0f));
        Solid(turret, "Turret Ring", ShapeKind.Cylinder, new Vector3(0f, 0.12f, 0f), new Vector3(1.45f, 0.24f, 1.45f), colors.Dark);
        Solid(turret, "Turret", ShapeKind.Sphere, new Vector3(0f, 0.35f, 0f), new Vector3(1.3f, 0.95f, 1.3f), colors.Primary);
        Solid(turret, "Turret Cap", ShapeKind.Sphere, new Vector3(0f, 0.78f, 0f), new Vector3(0.32f, 0.2f, 0.32f), colors.Light);

        // The barrel leaves the dome a little above its middle and rises 25 degrees, the way a lobbing cannon aims.
        var breech = new Vector3(0f, 0.45f, 0.15f);
        var aim = Vector3.Normalize(new Vector3(0f, MathF.Sin(25f * MathUtil.Deg2Rad), MathF.Cos(25f * MathUtil.Deg2Rad)));
        const float BarrelLength = 1.25f;
        Solid(turret, "Breech", ShapeKind.Sphere, breech, new Vector3(0.5f), Iron);
        Tube(turret, "Barrel", breech, breech + (aim * BarrelLength), 0.34f, Iron);
        Tube(turret, "Muzzle", breech + (aim * (BarrelLength - 0.08f)), breech + (aim * (BarrelLength + 0.06f)), 0.46f, IronLight);
        var muzzle = Pivot(turret, "Shoot Point", breech + (aim * (BarrelLength + 0.1f)));
        return new Cannon(new Built(3.4f, Pivot(root, TowerContent.LinkPointName, new Vector3(0f, 2.9f, 0f))), turret, muzzle);
    }

    /// <summary>A slim pylon on a finned plinth, team rings up its shaft and a glowing crystal in a cradle at the top, with sparks about it.</summary>
    public static Built Pylon(Transform root, AvatarTeamColors colors, Color glow, float radius)
    {
        Solid(root, "Plinth", ShapeKind.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(radius * 2.1f, 0.3f, radius * 2.1f), StoneDark, shadow: true);
        for (var i = 0; i < 4; i++)
        {
            var fin = Solid(root, "Fin", ShapeKind.Cube, Vector3.Zero, new Vector3(0.2f, 1.1f, 0.5f), Stone);
            var turn = MathUtil.Euler(0f, 45f + (i * 90f), 0f);
            fin.Transform.LocalRotation = turn;
            fin.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, 0.8f, radius * 0.55f), turn);
        }

        Solid(root, "Shaft", ShapeKind.Cylinder, new Vector3(0f, 1.85f, 0f), new Vector3(0.6f, 3.1f, 0.6f), Stone);
        Solid(root, "Lower Ring", ShapeKind.Cylinder, new Vector3(0f, 1.2f, 0f), new Vector3(0.72f, 0.24f, 0.72f), colors.Primary);
        Solid(root, "Upper Ring", ShapeKind.Cylinder, new Vector3(0f, 2.55f, 0f), new Vector3(0.72f, 0.24f, 0.72f), colors.Primary);
        Solid(root, "Cradle", ShapeKind.Cylinder, new Vector3(0f, 3.45f, 0f), new Vector3(1.0f, 0.16f, 1.0f), colors.Dark);
        var halo = Solid(root, "Halo", ShapeKind.Cylinder, new Vector3(0f, 3.55f, 0f), new Vector3(0.8f, 0.05f, 0.8f), glow);
        halo.Unlit = true;
        for (var i = 0; i < 3; i++)
        {
            var turn = MathUtil.Euler(0f, i * 120f, 0f);
            Bar(root, "Prong", Vector3.Transform(new Vector3(0f, 3.5f, 0.42f), turn), Vector3.Transform(new Vector3(0f, 3.9f, 0.5f), turn), 0.07f, Gold);
        }

        var crystal = Pivot(root, "Crystal", new Vector3(0f, 4.35f, 0f));
        Solid(crystal, "Crystal Top", ShapeKind.Cone, new Vector3(0f, 0.37f, 0f), new Vector3(0.8f, 0.75f, 0.8f), glow);
        var lower = Solid(crystal, "Crystal Bottom", ShapeKind.Cone, new Vector3(0f, -0.3f, 0f), new Vector3(0.8f, 0.6f, 0.8f), glow);
        lower.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var core = Solid(crystal, "Crystal Core", ShapeKind.Sphere, Vector3.Zero, new Vector3(0.42f), colors.Light);
        // The facets are lit so that the crystal reads as a solid; its core glows.
        core.Unlit = true;

        var sparks = new SceneObject("Sparks", crystal).AddComponent<ParticleSystem>();
        sparks.BurstCount = 0;
        sparks.EmissionRate = 14f;
        sparks.Lifetime = 0.9f;
        sparks.LifetimeRandomness = 0.3f;
        sparks.Speed = 0.7f;
        sparks.SpeedRandomness = 0.5f;
        sparks.Size = 0.12f;
        sparks.SizeOverLifetime = 0f;
        sparks.StartColor = glow;
        sparks.EndColor = glow.WithAlpha(0f);
        sparks.Shape = ParticleShape.Sphere;
        sparks.ShapeRadius = 0.35f;
        sparks.Gravity = new Vector3(0f, 0.6f, 0f);
        sparks.Looping = true;
        sparks.PlayOnAwake = true;
        sparks.MaxParticles = 24;
        return new Built(4.9f, Pivot(root, TowerContent.LinkPointName, new Vector3(0f, 3.75f, 0f)));
    }

    /// <summary>The cannonball template: a dark iron ball with a glint and a short smoke trail.</summary>
    public static SceneObject Cannonball()
    {
        var root = SceneObject.CreateTemplate("Cannonball");
        var projectile = root.AddComponent<ProjectileController>();
        Solid(root.Transform, "Ball", ShapeKind.Sphere, Vector3.Zero, new Vector3(0.5f), Iron);
        Solid(root.Transform, "Glint", ShapeKind.Sphere, new Vector3(-0.1f, 0.14f, -0.1f), new Vector3(0.16f), IronLight);

        projectile.trail = TrailContent.Add(root.Transform, Vector3.Zero, 45f, 0.3f, 0.24f, 0.3f, Color.FromHex("#5C5C5CB0"), Color.FromHex("#A0A0A000"), 20);
        return root;
    }

    /// <summary>Merlons standing round a parapet, each turned to face outwards.</summary>
    private static void Merlons(Transform root, float ringRadius, float height, int count, Vector3 size)
    {
        for (var i = 0; i < count; i++)
        {
            var turn = MathUtil.Euler(0f, (i + 0.5f) * 360f / count, 0f);
            var merlon = Solid(root, "Merlon", ShapeKind.Cube, Vector3.Transform(new Vector3(0f, height, ringRadius - (size.Z * 0.5f)), turn), size, StoneLight);
            merlon.Transform.LocalRotation = turn;
        }
    }

    /// <summary>A cylinder from one local point to another.</summary>
    private static void Tube(Transform parent, string name, Vector3 from, Vector3 to, float thickness, Color color)
    {
        var tube = Solid(parent, name, ShapeKind.Cylinder, (from + to) * 0.5f, new Vector3(thickness, Vector3.Distance(from, to), thickness), color);
        tube.Transform.LocalRotation = TurnUpTo(to - from);
    }
}
