using Pathmarch.Game.Battalions;

namespace Pathmarch.Game.Content;

/// <summary>The game scene's selection, drawing and battalion managers, as the phases and the combat side need them.</summary>
public sealed record DrawingManagers(BattalionSelectionManager Selection, DrawPathsManager Drawing, BattalionsManager Battalions);
