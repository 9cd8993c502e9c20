using Cobbleway.Engine;

namespace Cobbleway.Testing;

/// <summary>What every fixture town does the same way.</summary>
public static class Towns
{
    /// <summary>
    /// Stores the player's record as an earlier run left it, so a start is not a first launch
    /// (which wipes the store); <paramref name="fieldsJson"/> adds fields, e.g. "\"money\":5".
    /// </summary>
    public static void SavePlayer(IPreferenceStore store, string version, string fieldsJson = "")
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetString(Halvex.Cobbleway.UserPersistentData.KEY_PREFIX + version, "{\"isFirstLaunch\":false" + (fieldsJson.Length > 0 ? "," + fieldsJson : "") + "}");
    }

    /// <summary>The record fields of a player with this much money, the tutorial done or not.</summary>
    public static string PlayerFields(double money, bool finishTutorial = true) =>
        "\"finishTutorial\":" + (finishTutorial ? "true" : "false") + ",\"money\":" + money.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Destroys the scene, last root first, so its components leave the shared events and nothing
    /// of it runs on into the next test; nothing is saved.
    /// </summary>
    public static void TearDown(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        for (int i = world.RootObjects.Count - 1; i >= 0; i--)
            if (i < world.RootObjects.Count) world.Destroy(world.RootObjects[i]);
    }
}
