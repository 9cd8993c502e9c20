using Cobbleway.Engine;

namespace Cobbleway.Testing;

/// <summary>What every fixture town does the same way.</summary>
public static class Towns
{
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
