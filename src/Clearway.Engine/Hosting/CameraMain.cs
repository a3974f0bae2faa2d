using Clearway.Engine.Rendering;

namespace Clearway.Engine.Hosting;

/// <summary>The running engine's camera, as the game asks for it: <c>Camera.Main</c>.</summary>
public static class CameraMain
{
    extension(Camera)
    {
        /// <summary>The camera the running scene is seen through (see <see cref="RenderWorld.MainCamera"/>); null without a runtime.</summary>
        public static Camera? Main => Runtime.HasCurrent ? Runtime.Current.Rendering.MainCamera : null;
    }
}
