using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Rendering;

/// <summary>
/// The cameras of a world and their before-cull pass: the lifecycle tells it when a camera comes or goes,
/// and the frame runs the pass just before drawing.
/// </summary>
internal sealed class BeforeCullPass
{
    private readonly List<Camera> _cameras = new();

    public void Track(Camera camera) => _cameras.Add(camera);

    public void Untrack(Camera camera) => _cameras.Remove(camera);

    /// <summary>The first live main camera, or null.</summary>
    public Camera? Main
    {
        get
        {
            foreach (var c in _cameras)
                if (c.IsLive && c.isMain) return c;
            return null;
        }
    }

    /// <summary>Calls OnBeforeCull of every live component that has one on the object of every live camera.</summary>
    public void Run(World world)
    {
        for (int i = 0; i < _cameras.Count; i++)
        {
            var cam = _cameras[i];
            if (!cam.IsLive) continue;
            var comps = cam.Owner.Components;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (c.IsLive && (c.Passes & Passes.BeforeCull) != 0)
                    world.Invoke(c, nameof(Component.OnBeforeCull), 0, static (x, _) => x.OnBeforeCull());
            }
        }
    }
}
