using Pathmarch.Engine;

namespace Pathmarch.Game.Content;

/// <summary>The three shades an avatar is painted in: its team's main colour, a darker one for bases and limbs, a lighter one for faces and emblems.</summary>
public sealed record AvatarTeamColors(string Team, Color Primary, Color Dark, Color Light)
{
    public static readonly AvatarTeamColors Ally = new("Ally", Color.FromHex("#2F74E0"), Color.FromHex("#1A3F8A"), Color.FromHex("#A8CFFF"));

    public static readonly AvatarTeamColors Enemy = new("Enemy", Color.FromHex("#D9383A"), Color.FromHex("#83191D"), Color.FromHex("#FFB0A3"));
}
