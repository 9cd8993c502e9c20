using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>One effect a controller can play: its template (whose name is the effect's name), how long an instance stays out, how many are made up front.</summary>
[Serializable]
public class VFX
{
    public Template? templateObject;
    public float lifetime = 1f;
    public int initNum = 2;
    /// <summary>The pool of this effect; set when the controller starts.</summary>
    [NonSerialized] public VFXInstancePool? pool;
}

/// <summary>The pool of one effect's instances.</summary>
public class VFXInstancePool : ObjectPool<VFXInstancePool, VFXInstance>
{
}
