using Engine.Windowing;
using SDL;
using static SDL.SDL3;

namespace Engine.Sdl;

/// <summary>Gives the SDL window its icon from a PNG file, checked first; one that fails leaves the default.</summary>
internal static unsafe class SdlWindowIcon
{
    public static void Apply(SDL_Window* window, string path)
    {
        byte[]? png = WindowIcon.Read(path, out int width, out int height);
        if (png is null)
        {
            return;
        }

        SDL_Surface* surface;
        fixed (byte* bytes = png)
        {
            // The stream is read whole here and closed by the loader.
            SDL_IOStream* stream = SDL_IOFromConstMem((nint)bytes, (nuint)png.Length);
            surface = stream is null ? null : SDL_LoadPNG_IO(stream, true);
        }

        if (surface is null || surface->w != width || surface->h != height)
        {
            WindowIcon.NotUsed(path, surface is null ? $"it could not be decoded ({SDL_GetError()})" : "its pixels do not match its header");
        }
        else if (!SDL_SetWindowIcon(window, surface))
        {
            WindowIcon.NotUsed(path, SDL_GetError() ?? "the window refused it");
        }

        if (surface is not null)
        {
            SDL_DestroySurface(surface);
        }
    }
}
