using Raylib_cs;
using Vorthane.Engine;

namespace Vorthane.Desktop.Rendering;

/// <summary>The part of the window a camera draws into, in both spaces.</summary>
/// <param name="Camera">The camera being drawn.</param>
/// <param name="ScreenRect">Its pixel rectangle in engine screen space (y up from the bottom left).</param>
/// <param name="WindowRect">The same rectangle in window pixels (y down from the top left), shake included, as raylib wants it.</param>
public readonly record struct WorldView(Camera Camera, Vorthane.Engine.Rect ScreenRect, Rectangle WindowRect);

/// <summary>
/// Something drawn in a camera's world under its sprites: lit meshes of the 3D toys, for one.
/// The renderer calls every pass in <see cref="Renderer.WorldPasses"/> order, once per camera (by
/// depth), after the camera's viewport has been cleared to its background colour and with drawing
/// clipped to that viewport; the camera's sprites follow on top.
/// A pass may use raylib's 3D mode (BeginMode3D/EndMode3D with a camera built from
/// <see cref="WorldView.Camera"/>) and must leave the state as it found it: 2D mode, no shader,
/// premultiplied-alpha blending (<see cref="BlendMode.AlphaPremultiply"/>), which is what every
/// texture and colour the renderer draws assumes.
/// </summary>
public interface IWorldPass
{
    void Draw(in WorldView view);

    /// <summary>
    /// Called while the window still covers a new scene (its pictures are being painted), for each
    /// camera, once a frame until it says it is ready: the pass readies what the scene's first
    /// drawn frame would otherwise have to make (meshes to upload, a measure of what drawing them
    /// costs), a piece a frame, so that neither that frame nor a covered one is long. Whatever it
    /// draws is covered before the frame is shown.
    /// </summary>
    bool Prepare(in WorldView view) => true;
}
