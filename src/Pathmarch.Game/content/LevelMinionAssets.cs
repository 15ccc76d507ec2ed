using System.Numerics;
using System.Runtime.CompilerServices;
using Pathmarch.Engine;
using Pathmarch.Game.Minions;

namespace Pathmarch.Game.Content;

/// <summary>
/// The minion classes and avatar styles that level files name, and the assets each name stands for. Every
/// class name is served by <see cref="PlaceholderMinionClass"/> and every avatar style by
/// <see cref="PlaceholderMinionAvatar"/>, a plain body in its team's colour.
/// </summary>
public static class LevelMinionAssets
{
    public const int PlayerTeam = 0;
    public const int EnemyTeam = 1;

    public const string DefaultClass = "melee";
    public const string DefaultAvatar = "stickFigure";

    /// <summary>The class names a level file may use.</summary>
    public static readonly string[] ClassNames = ["melee", "neutral", "archer", "giant"];

    /// <summary>The avatar style names a level file may use.</summary>
    public static readonly string[] AvatarNames = ["chessPiece", "disc", "stickFigure"];

    /// <summary>The melee reach of the stand-in class, in metres.</summary>
    public const float PlaceholderRange = 1.5f;

    public static readonly Color PlayerColor = Color.FromHex("#3E5FD6");
    public static readonly Color EnemyColor = Color.FromHex("#D64545");
    public static readonly Color HeadColor = Color.FromHex("#F2D6B3");

    /// <summary>Assets are settings objects whose identity matters, so each world makes each one once.</summary>
    private static readonly ConditionalWeakTable<World, Catalog> s_catalogs = new();

    /// <summary>The class asset for <paramref name="name"/>, one of <see cref="ClassNames"/>.</summary>
    public static MinionClassSO ClassNamed(string name) => CatalogOfWorld().ClassNamed(name);

    /// <summary>The avatar asset of style <paramref name="name"/> (one of <see cref="AvatarNames"/>) in the colour of <paramref name="team"/>.</summary>
    public static MinionAvatarConfigurationSO AvatarNamed(string name, int team) => CatalogOfWorld().AvatarNamed(name, team);

    private static Catalog CatalogOfWorld() => s_catalogs.GetValue(World.Current, static _ => new Catalog());

    private static void Require(string name, string[] names, string kind)
    {
        if (Array.IndexOf(names, name) < 0)
        {
            throw new ArgumentException($"'{name}' is not a minion {kind}; the known ones are {string.Join(", ", names)}.", nameof(name));
        }
    }

    private sealed class Catalog
    {
        private readonly Dictionary<string, MinionClassSO> _classes = new(StringComparer.Ordinal);
        private readonly Dictionary<(string, int), MinionAvatarConfigurationSO> _avatars = new();

        public MinionClassSO ClassNamed(string name)
        {
            Require(name, ClassNames, "class");
            if (!_classes.TryGetValue(name, out var asset))
            {
                var template = SceneObject.CreateTemplate("Class " + name);
                template.AddComponent<PlaceholderMinionClass>().alternativeRange = PlaceholderRange;
                asset = new MinionClassSO { Name = name, classTemplate = template };
                _classes.Add(name, asset);
            }

            return asset;
        }

        public MinionAvatarConfigurationSO AvatarNamed(string name, int team)
        {
            Require(name, AvatarNames, "avatar style");
            if (team is not (PlayerTeam or EnemyTeam))
            {
                throw new ArgumentOutOfRangeException(nameof(team), team, "A minion is of the player's team (0) or the enemy's (1).");
            }

            if (!_avatars.TryGetValue((name, team), out var asset))
            {
                asset = new MinionAvatarConfigurationSO { Name = name, avatarTemplate = CreateBody(name, team == PlayerTeam ? PlayerColor : EnemyColor) };
                _avatars.Add((name, team), asset);
            }

            return asset;
        }

        private static SceneObject CreateBody(string name, Color color)
        {
            var root = SceneObject.CreateTemplate("Avatar " + name);
            var body = new SceneObject("Body", root.Transform);
            body.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
            body.Transform.LocalScale = new Vector3(0.6f);
            var bodyShape = body.AddComponent<ShapeRenderer>();
            bodyShape.Shape = ShapeKind.Capsule;
            bodyShape.Color = color;

            var head = new SceneObject("Head", root.Transform);
            head.Transform.LocalPosition = new Vector3(0f, 1.45f, 0f);
            head.Transform.LocalScale = new Vector3(0.42f);
            var headShape = head.AddComponent<ShapeRenderer>();
            headShape.Shape = ShapeKind.Sphere;
            headShape.Color = HeadColor;

            root.AddComponent<PlaceholderMinionAvatar>();
            return root;
        }
    }
}
