using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tenby.Engine.Raylib;

/// <summary>
/// A picture to draw into with a colour buffer alone. The canvas is painted back to front and never tests depth,
/// so the depth buffer raylib's own render textures carry would only take memory.
/// </summary>
internal static class ColorTarget
{
    public static RenderTexture2D Load(int width, int height)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return RL.LoadRenderTexture(width, height);
        const PixelFormat Format = PixelFormat.UncompressedR8G8B8A8;
        unsafe
        {
            var texture = new Raylib_cs.Texture2D
            {
                Id = Rlgl.LoadTexture(null, width, height, Format, 1),
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = Format,
            };
            Rlgl.EnableFramebuffer(fbo);
            Rlgl.FramebufferAttach(fbo, texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            bool complete = Rlgl.FramebufferComplete(fbo);
            Rlgl.DisableFramebuffer();
            var target = new RenderTexture2D { Id = fbo, Texture = texture };
            if (complete) return target;
            // unloading the target unloads its texture too
            RL.UnloadRenderTexture(target);
            return RL.LoadRenderTexture(width, height);
        }
    }
}
