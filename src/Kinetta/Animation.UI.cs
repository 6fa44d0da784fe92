using System.Collections;
using System.Globalization;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.UI;

namespace Kinetta;

public static partial class Animation
{
    /// <summary>Routines that animate UI texts and images.</summary>
    public static class UI
    {
        /// <summary>
        /// Pulses obj's UI text from its colour at the start toward the Rgba entry of param (transparent black
        /// when absent) and back, once per duration of game time, until stopped.
        /// </summary>
        public static IEnumerator Blinking(FunctionHandler function, float duration, SceneObject obj, object[] param)
        {
            if (!(duration > 0f))
            {
                // A pulse needs a length: with none it would divide by zero or reset every frame.
                obj.World!.Log.Error(string.Create(CultureInfo.InvariantCulture,
                    $"Blinking of '{obj.Name}' needs a positive duration, got {duration}"));
                yield break;
            }
            UIText text = obj.Get<UIText>()!;
            Rgba start = text.color;
            Rgba end = GetParam<Rgba>(param);
            float elapsed = 0f;
            var wait = new WaitBox();
            while (true)
            {
                EnsureAlive(obj);
                if (elapsed >= duration) elapsed = 0f;
                text.color = Rgba.Lerp(start, end, function(Function.Spike(elapsed / duration)));
                elapsed += obj.World!.Clock.DeltaTime;
                yield return wait.Hand(elapsed);
            }
        }

        /// <summary>
        /// Fades obj's UI image to the Rgba entry of param (required); each pass starts from the colour the
        /// image has then, so a cycling fade carries on from where the last pass ended.
        /// </summary>
        public static IEnumerator ImageChangeColor(FunctionHandler function, float duration, SceneObject obj, object[] param)
        {
            Rgba color = GetParam<Rgba>(true, param);
            Timer time = GetParam<Timer>(param);
            bool cicle = GetParam<bool>(param);
            UIImage image = obj.Get<UIImage>()!;
            Rgba start = default;
            var passes = Passes(function, duration, obj, time, cicle,
                e => image.color = Rgba.Lerp(start, color, e),
                () => start = image.color); // each pass starts from the colour the image has then
            while (passes.MoveNext()) yield return passes.Current;
        }
    }
}
