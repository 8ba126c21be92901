/*
 * Walks a scene's sprite renderers, then its widgets, and collects the picture id each one uses,
 * so an id shared by two of them is listed twice.
 */
namespace Vorlix.Platform.Sdl;

/// <summary>The pictures a scene would draw now: its active sprites and its shown picture widgets.</summary>
public static class ShownPictures
{
    public static List<string> Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var ids = new List<string>();
        foreach (var r in scene.SpriteRenderers)
        {
            // The material's texture wins over the sprite's own id; only a null one falls back, so
            // an empty TextureId skips the renderer.
            if (r.Owner.ActiveInHierarchy && (r.ActiveMaterial.TextureId ?? r.SpriteId) is { Length: > 0 } id)
            {
                ids.Add(id);
            }
        }
        foreach (var w in scene.Ui.Widgets)
        {
            switch (w)
            {
                case UiImage { IsShown: true } image:
                    ids.Add(image.SpriteId);
                    break;
                case Button { IsShown: true, SpriteId: { Length: > 0 } face }:
                    ids.Add(face);
                    break;
            }
        }
        return ids;
    }
}
