namespace Doorbound.Engine.Animation;

/// <summary>Poses every live animator once a frame, after the routines and before the late pass.</summary>
public sealed class AnimatorSystem : WorldSystem
{
    private readonly List<Animator> _animators = new();

    /// <summary>The animator system of a world, added on first use.</summary>
    public static AnimatorSystem For(World world) => world.GetSystem<AnimatorSystem>() ?? world.AddSystem(new AnimatorSystem());

    /// <summary>Number of animators known to the system (live or not).</summary>
    public int Count => _animators.Count;

    internal void Add(Animator animator) => _animators.Add(animator);

    internal void Remove(Animator animator) => _animators.Remove(animator);

    /// <inheritdoc/>
    public override void AfterRoutines(float dt)
    {
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (!a.IsLive) continue;
            World.Invoke(a, "pose", dt, static (c, d) => ((Animator)c).Advance(d));
        }
    }
}
