using System.Collections;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Game.Enemies;

/// <summary>Copies a template object one unit in front of itself, upright, every _spawnTime seconds.</summary>
public class Spawner : Component
{
    [Setting, Required] private SceneObject? _spawnedObject;
    // At less than a second apart the copies would come out inside one another; a day apart is never.
    [Setting, Range(1, 86400)] private float _spawnTime;

    protected override void OnStart()
    {
        // Read once: a later change has no effect. Zero or less would spawn on every step without end.
        if (!(_spawnTime > 0))
        {
            Log.Error($"Spawner on '{Owner.Path}': _spawnTime is {_spawnTime}, it must be greater than 0; nothing is spawned");
            return;
        }
        StartRoutine(Spawning(_spawnTime));
    }

    /// <summary>Spawns every time seconds, rounded up to whole frames: the time left over at a spawn is dropped.</summary>
    public IEnumerator Spawning(float time)
    {
        float timer = 0f;
        while (true)
        {
            while (timer >= time)
            {
                World.Copy(_spawnedObject!, Owner.Position + Owner.Forward, Quat.Identity);
                timer = 0f;
            }
            timer += World.Clock.DeltaTime;
            yield return null;
        }
    }
}
