namespace Pathmarch.Engine;

/// <summary>A part of a preferences file that was set aside: what it was ("preference 'Coins'") and why.</summary>
internal readonly record struct PrefsRefusal(string What, string Reason);
