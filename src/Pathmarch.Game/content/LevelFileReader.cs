/*
 * Turns the JSON text of one level into a checked LevelDefinition, or stops at the first fault
 * with an exception. Control runs through Read, which parses the text and hands the root reader to
 * one helper per section. The ground comes first, since positions are checked against its bounds.
 * A running minion count passes by reference through the battalions and the towers' released
 * groups, and then feeds the check on what gates could multiply. Checks that span sections wait
 * until those sections are read, and the obstacle clearance check comes last, on the finished
 * definition. Nothing is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using Pathmarch.Engine;

namespace Pathmarch.Game.Content;

/// <summary>Reads and checks one level file (the format is described in docs/levels.md).</summary>
public static class LevelFileReader
{
    /// <summary>
    /// Also caps the width of walls and other oblong obstacles, and the depth of those that are not
    /// walls. The lower limit for the ground itself, 4, stands in Read.
    /// </summary>
    public const float MaxGroundSize = 500f;
    /// <summary>
    /// Limits one battalion; CountMinions separately limits the sum over the level.
    /// </summary>
    public const int MaxMinionsPerBattalion = 60;
    /// <summary>
    /// Shared by battalions, released groups and towers. Health starts at 1, while attack power may
    /// be 0.
    /// </summary>
    public const int MaxHealth = 100_000;
    public const int MaxAttackPower = 100_000;
    /// <summary>
    /// Keeps a period given in a file above zero, for units and towers alike.
    /// </summary>
    public const float MinAttackPeriod = 0.05f;
    public const float MaxAttackPeriod = 60f;
    public const float MaxAttackRange = 50f;
    /// <summary>
    /// Limits one group, not one tower: a tower may list several groups, and their sum is held down
    /// by CountMinions.
    /// </summary>
    public const int MaxReleasedPerGroup = 20;

    /// <summary>
    /// The tower defaults stand in for fields an entry leaves out; changing one changes existing
    /// level files that rely on it.
    /// </summary>
    public const int DefaultTowerTeam = LevelMinionAssets.EnemyTeam;
    public const int DefaultTowerHealth = 600;
    public const int DefaultTowerAttackPower = 30;
    public const float DefaultTowerAttackPeriod = 1.5f;
    public const float DefaultTowerAttackRange = 9f;

    public const float MinGateWidth = 1f;
    public const float MaxGateWidth = 20f;

    /// <summary>
    /// Applies to round sizes, to the width of oblong obstacles and to the depth of those that are
    /// not walls; a wall may be thinner, down to MinWallDepth.
    /// </summary>
    public const float MinObstacleSize = 0.5f;
    public const float MaxRoundObstacleSize = 12f;
    public const float DefaultRockSize = 2f;
    public const float DefaultTreeSize = 2f;
    public const float MinWallDepth = 0.25f;
    public const float MaxWallDepth = 5f;
    public const float DefaultWallDepth = 0.8f;

    /// <summary>
    /// Matches what Read arrives at when a file gives neither theme nor colour: the theme falls
    /// back to grass, and the colour to the theme's ground.
    /// </summary>
    public static readonly Color DefaultGroundColor = GroundThemes.Grass.Ground;

    /// <summary>Reads a level file's bytes, which must be UTF-8 text.</summary>
    public static LevelDefinition Read(string file, ReadOnlySpan<byte> bytes) => Read(file, LevelFileText.Decode(file, bytes));

    /// <summary>
    /// The file argument serves as the name shown in messages and stored in the definition; nothing
    /// is opened here.
    /// </summary>
    public static LevelDefinition Read(string file, string json)
    {
        // The readers look into this document, so everything the definition needs must be taken
        // out of it before the block disposes it.
        using (var document = JsonFieldReader.Parse(file, json))
        {
            var level = new JsonFieldReader(document.RootElement, file, "");
            var name = level.RequireString("name");
            // A name of spaces alone is refused too; an accepted name is kept as written,
            // untrimmed.
            if (string.IsNullOrWhiteSpace(name))
            {
                throw new LevelFileException(file, "name", "must not be empty.");
            }

            var ground = level.RequireObject("ground");
            var width = ground.RequireFloat("width", 4f, MaxGroundSize);
            var depth = ground.RequireFloat("depth", 4f, MaxGroundSize);
            // The theme must be read before the colour, because its ground colour is the colour's
            // default.
            var theme = GroundThemes.Named(ground.ReadChoice("theme", GroundThemes.Grass.Name, GroundThemes.Names));
            var color = ground.ReadColor("color", theme.Ground);
            // This call is given no list of names, so it goes by the fields read so far. A new
            // field must be read above it, or files that use the field are refused; the same holds
            // for the other calls like it.
            ground.RefuseUnknownFields();
            var bounds = new GroundBounds(width, depth);
            var obstacles = ReadObstacles(level, bounds);
            // Collects the minions of battalions and of tower releases, so the gate check has to
            // follow both.
            var minions = 0;
            var battalions = ReadBattalions(level, bounds, ref minions);
            var hero = ReadHero(level, bounds);
            var towers = ReadTowers(level, bounds, ref minions);
            // Links name towers by index, so the number of towers must be known first.
            var links = ReadEnergyLinks(level, towers.Length);
            var gates = ReadGates(level, bounds);
            CheckGateGrowth(level, battalions, gates, minions);
            var pickups = ReadPickups(level, bounds);
            var coins = CoinPlacement.Read(level, bounds.HalfWidth, bounds.HalfDepth);
            var hint = level.ReadChoice("hint", "", LevelHints.Names);
            level.RefuseUnknownFields();
            var definition = new LevelDefinition(file, name, width, depth, color, theme, battalions, hero, towers, gates, pickups, links, coins, obstacles, hint);
            // Needs the complete definition, and a level is returned only once this has passed.
            ObstacleClearance.Check(level, definition);
            return definition;
        }
    }

    private static BattalionDefinition[] ReadBattalions(JsonFieldReader level, GroundBounds bounds, ref int minions)
    {
        var entries = level.ReadObjects("battalions", LevelLimits.MaxBattalions);
        var battalions = new BattalionDefinition[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var position = ReadPosition(entry, bounds);
            var team = entry.ReadInt("team", LevelMinionAssets.PlayerTeam, LevelMinionAssets.PlayerTeam, LevelMinionAssets.EnemyTeam);
            battalions[i] = ReadUnitGroup(entry, position, team, MaxMinionsPerBattalion);
            entry.RefuseUnknownFields();
            // Counted group by group, so a refusal names the group that crossed the limit.
            CountMinions(entry, battalions[i].Minions, ref minions);
        }

        return battalions;
    }

    /// <summary>The fields a battalion and a tower's released group share: how many, how strong, which class and look.</summary>
    private static BattalionDefinition ReadUnitGroup(JsonFieldReader entry, Vector2 position, int team, int maxMinions) => new(
        position,
        entry.RequireInt("minions", 1, maxMinions),
        team,
        entry.ReadInt("health", MinionContent.Health, 1, MaxHealth),
        entry.ReadInt("attackPower", MinionContent.AttackPower, 0, MaxAttackPower),
        entry.ReadFloat("attackPeriod", MinionContent.AttackPeriod, MinAttackPeriod, MaxAttackPeriod),
        entry.ReadChoice("class", LevelMinionAssets.DefaultClass, LevelMinionAssets.ClassNames),
        entry.ReadChoice("avatar", LevelMinionAssets.DefaultAvatar, LevelMinionAssets.AvatarNames));

    /// <summary>
    /// The hero may be left out, which gives the default start: on ground 40 deep that is (0, -10).
    /// A hero that is given must have a position.
    /// </summary>
    private static Vector2 ReadHero(JsonFieldReader level, GroundBounds bounds)
    {
        var hero = level.ReadObject("hero");
        if (hero is null)
        {
            return bounds.DefaultHeroStart;
        }

        var position = ReadPosition(hero, bounds);
        hero.RefuseUnknownFields();
        return position;
    }

    /// <summary>
    /// Released groups take their tower's position and team. A group that states its own is
    /// refused, since those fields are left unread in it.
    /// </summary>
    private static TowerDefinition[] ReadTowers(JsonFieldReader level, GroundBounds bounds, ref int minions)
    {
        var entries = level.ReadObjects("towers", LevelLimits.MaxTowers);
        var towers = new TowerDefinition[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var kind = entry.ReadChoice("kind", TowerKinds.Plain, TowerKinds.Names);
            var position = ReadPosition(entry, bounds);
            var team = entry.ReadInt("team", DefaultTowerTeam, LevelMinionAssets.PlayerTeam, LevelMinionAssets.EnemyTeam);
            var health = entry.ReadInt("health", DefaultTowerHealth, 1, MaxHealth);
            var power = entry.ReadInt("attackPower", DefaultTowerAttackPower, 0, MaxAttackPower);
            var period = entry.ReadFloat("attackPeriod", DefaultTowerAttackPeriod, MinAttackPeriod, MaxAttackPeriod);
            var range = entry.ReadFloat("attackRange", DefaultTowerAttackRange, 0f, MaxAttackRange);
            var groups = entry.ReadObjects("releases");
            var releases = new BattalionDefinition[groups.Count];
            for (var g = 0; g < groups.Count; g++)
            {
                releases[g] = ReadUnitGroup(groups[g], position, team, MaxReleasedPerGroup);
                groups[g].RefuseUnknownFields();
                CountMinions(groups[g], releases[g].Minions, ref minions);
            }

            entry.RefuseUnknownFields();
            towers[i] = new TowerDefinition(kind, position, team, health, power, period, range, releases);
        }

        return towers;
    }

    /// <summary>
    /// Both ends are indices in the order of the towers list: with three towers, 0 to 2. A level
    /// with no links passes even when it has no towers.
    /// </summary>
    private static EnergyLinkDefinition[] ReadEnergyLinks(JsonFieldReader level, int towerCount)
    {
        var entries = level.ReadObjects("energyLinks", LevelLimits.MaxEnergyLinks);
        var links = new EnergyLinkDefinition[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var last = towerCount - 1;
            // Without this check the allowed range would run from 0 to -1, which no number fits,
            // and the message would hide the real reason.
            if (towerCount == 0)
            {
                throw new LevelFileException(entry.File, entry.Path, "an energy link joins two towers, and the level has none.");
            }

            var from = entry.RequireInt("from", 0, last);
            var to = entry.RequireInt("to", 0, last);
            if (from == to)
            {
                throw new LevelFileException(entry.File, entry.FieldPath("to"), $"links tower {from} to itself; an energy link joins two different towers.");
            }

            entry.RefuseUnknownFields();
            links[i] = new EnergyLinkDefinition(from, to);
        }

        return links;
    }

    /// <summary>
    /// The order of the file is kept, because CheckGateGrowth names a gate by its index.
    /// </summary>
    private static GateDefinition[] ReadGates(JsonFieldReader level, GroundBounds bounds)
    {
        var entries = level.ReadObjects("gates", LevelLimits.MaxGates);
        var gates = new GateDefinition[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            gates[i] = new GateDefinition(
                ReadPosition(entry, bounds),
                entry.RequireInt("factor", PickupContent.MinGateFactor, PickupContent.MaxGateFactor),
                entry.ReadFloat("width", PickupContent.DefaultGateWidth, MinGateWidth, MaxGateWidth));
            entry.RefuseUnknownFields();
        }

        return gates;
    }

    /// <summary>Adds a group's minions to the level's count, refusing the group that takes it past <see cref="LevelLimits.MaxMinions"/>.</summary>
    private static void CountMinions(JsonFieldReader group, int added, ref int minions)
    {
        // Added before the comparison, so a level may hold exactly the maximum. The sum cannot
        // overflow: the first group past the limit ends the read, and one group adds at most 60.
        minions += added;
        if (minions > LevelLimits.MaxMinions)
        {
            throw new LevelFileException(group.File, group.FieldPath("minions"), $"brings the level's minions to {minions}; a level holds at most {LevelLimits.MaxMinions}.");
        }
    }

    /// <summary>
    /// Refuses gates that could multiply the level past <see cref="LevelLimits.MaxMinions"/>. A gate multiplies one
    /// battalion of the player's and is spent, so the most they can add is the largest battalion walking through all
    /// of them in turn.
    /// </summary>
    private static void CheckGateGrowth(JsonFieldReader level, BattalionDefinition[] battalions, GateDefinition[] gates, int minions)
    {
        // An index, with -1 for none, so that the message can name the battalion. On a tie the
        // first one stays.
        var largest = -1;
        for (var i = 0; i < battalions.Length; i++)
        {
            if (battalions[i].Team == LevelMinionAssets.PlayerTeam && (largest < 0 || battalions[i].Minions > battalions[largest].Minions))
            {
                largest = i;
            }
        }

        // Gates multiply the player's battalions alone, so without one there is no growth to
        // check.
        if (largest < 0)
        {
            return;
        }

        var start = battalions[largest].Minions;
        // Held as a long so that the product is not cut to an int before it is compared.
        long grown = start;
        for (var i = 0; i < gates.Length; i++)
        {
            grown *= gates[i].Factor;
            // Everyone outside the battalion, plus the battalion as grown so far. With 50 minions,
            // a largest battalion of 10 and gates of 2 and 3, this gives 40 + 20 = 60, then 40 +
            // 60 = 100.
            var total = minions - start + grown;
            if (total > LevelLimits.MaxMinions)
            {
                throw new LevelFileException(
                    level.File,
                    $"gates[{i}].factor",
                    $"the player's largest battalion (battalions[{largest}], {start} minions) walking through every gate up to this one would bring the level's minions to {total}; a level holds at most {LevelLimits.MaxMinions}.");
            }
        }
    }

    /// <summary>
    /// The class has no default here, unlike a battalion's, so a pick-up without one is refused.
    /// </summary>
    private static PickupDefinition[] ReadPickups(JsonFieldReader level, GroundBounds bounds)
    {
        var entries = level.ReadObjects("pickups", LevelLimits.MaxPickups);
        var pickups = new PickupDefinition[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var position = ReadPosition(entry, bounds);
            var minionClass = entry.RequireChoice("class", LevelMinionAssets.ClassNames);
            entry.RefuseUnknownFields();
            pickups[i] = new PickupDefinition(position, minionClass);
        }

        return pickups;
    }

    private static ObstacleDefinition[] ReadObstacles(JsonFieldReader level, GroundBounds bounds)
    {
        var entries = level.ReadObjects("obstacles", LevelLimits.MaxObstacles);
        var obstacles = new ObstacleDefinition[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var kind = entry.RequireChoice("kind", ObstacleKinds.Names);
            var position = ReadPosition(entry, bounds);
            // The last arm takes whatever kind the names allow beyond rock, tree and wall, and
            // demands a depth, where a wall has a default. A kind added to the names lands there
            // unless it gets its own arm.
            obstacles[i] = kind switch
            {
                ObstacleKinds.Rock or ObstacleKinds.Tree => ReadRound(entry, kind, position),
                ObstacleKinds.Wall => ReadOblong(entry, kind, position, entry.ReadFloat("depth", DefaultWallDepth, MinWallDepth, MaxWallDepth)),
                _ => ReadOblong(entry, kind, position, entry.RequireFloat("depth", MinObstacleSize, MaxGroundSize)),
            };
            entry.RefuseUnknownFields();
            // ReadPosition has checked just the centre, so the whole extent is checked here. The
            // 0.001 of slack forgives float rounding: on ground 20 wide, a reach to 10.0005 passes
            // and one to 10.002 is refused.
            var (min, max) = obstacles[i].Extent();
            if (min.X < -bounds.HalfWidth - 1e-3f || max.X > bounds.HalfWidth + 1e-3f || min.Y < -bounds.HalfDepth - 1e-3f || max.Y > bounds.HalfDepth + 1e-3f)
            {
                throw new LevelFileException(
                    entry.File,
                    entry.Path,
                    $"the {kind} reaches from ({Number(min.X)}, {Number(min.Y)}) to ({Number(max.X)}, {Number(max.Y)}), off the ground.");
            }
        }

        return obstacles;
    }

    /// <summary>
    /// One size serves as both width and depth, with no rotation. A rock or tree that gives width,
    /// depth or rotation is refused by the caller as having an unknown field.
    /// </summary>
    private static ObstacleDefinition ReadRound(JsonFieldReader entry, string kind, Vector2 position)
    {
        var size = entry.ReadFloat("size", kind == ObstacleKinds.Rock ? DefaultRockSize : DefaultTreeSize, MinObstacleSize, MaxRoundObstacleSize);
        return new ObstacleDefinition(kind, position, size, size, 0f);
    }

    /// <summary>
    /// The caller reads the depth, since its range and default depend on the kind. It is read
    /// before the width, so a faulty depth is reported first.
    /// </summary>
    private static ObstacleDefinition ReadOblong(JsonFieldReader entry, string kind, Vector2 position, float depth)
    {
        var width = entry.RequireFloat("width", MinObstacleSize, MaxGroundSize);
        var rotation = entry.ReadFloat("rotation", 0f, -360f, 360f);
        return new ObstacleDefinition(kind, position, width, depth, rotation);
    }

    /// <summary>The entry's required <c>position</c>, a point on the ground.</summary>
    private static Vector2 ReadPosition(JsonFieldReader entry, GroundBounds bounds)
    {
        // The file's z becomes the vector's Y, which is why Y is compared with the half depth
        // elsewhere.
        var position = entry.RequireObject("position");
        var x = position.RequireFloat("x", -bounds.HalfWidth, bounds.HalfWidth);
        var z = position.RequireFloat("z", -bounds.HalfDepth, bounds.HalfDepth);
        position.RefuseUnknownFields();
        return new Vector2(x, z);
    }

    /// <summary>
    /// At most two decimals, with a point whatever the machine's language: 2.5 stays "2.5" and 12
    /// is "12".
    /// </summary>
    private static string Number(float value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// The ground is centred on the origin: a width of 30 lets x run from -15 to 15. The player's
    /// end is at negative z.
    /// </summary>
    private readonly record struct GroundBounds(float Width, float Depth)
    {
        public float HalfWidth => Width * 0.5f;

        public float HalfDepth => Depth * 0.5f;

        /// <summary>A quarter of the way in from the player's end of the ground, in the middle.</summary>
        public Vector2 DefaultHeroStart => new(0f, -Depth * 0.25f);
    }
}
