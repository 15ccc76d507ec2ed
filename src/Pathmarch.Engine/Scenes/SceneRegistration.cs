/*
 * Ties a build index and name to the factory whose iterator builds the scene.
 */
namespace Pathmarch.Engine;

internal sealed record SceneRegistration(int BuildIndex, string Name, Func<IEnumerable<float>> Builder);
