using Pathmarch.Engine;
using Pathmarch.Game.Boot;
using Pathmarch.Game.Core;
using PebbleGames;

namespace Pathmarch.Game.Content;

/// <summary>
/// Builds the "Database Manager" object: the SQL access layer and the database manager, then the user's language
/// beside it. The first manager of a run is kept across scene loads; the one that every later load of the game
/// scene builds destroys itself.
/// </summary>
public static class DatabaseContent
{
    public const string ObjectName = "Database Manager";

    /// <summary>
    /// Creates the object. While no manager is running yet, the working copy is also opened (made, or remade when it
    /// is unusable) right away, so that the work is part of the scene's load; a failure there is logged and the
    /// scene goes on without a ready database.
    /// </summary>
    public static DbManager Build()
    {
        var firstOfRun = !PersistentSingleton<DbManager>.get.Exists();
        var root = new SceneObject(ObjectName);
        var sql = root.AddComponent<SqlManager>();
        var manager = root.AddComponent<DbManager>();
        if (firstOfRun)
        {
            try
            {
                sql.Initialize(force: false);
            }
            catch (Exception exception)
            {
                Log.Error(exception is DatabaseUnavailableException
                    ? exception.Message
                    : $"The database could not be opened: {exception.GetType().Name}: {exception.Message}");
            }
        }

        new SceneObject("User Language").AddComponent<UserLanguage>();
        return manager;
    }
}
