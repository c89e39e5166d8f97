/*
 * Loads a picture through the asset cache and shows it on the object's mesh renderer through a
 * newly made material. Start launches Run, which passes Apply to the cache as the callback for the
 * result. Set url and relativePath before Start; customShader is read only once Apply runs.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>Puts a remote picture, through the cache, on the object's mesh as its texture.</summary>
public class TextureApplier : Component
{
    public string url = "";
    public string relativePath = "";
    public string? customShader;
    public string texturePropertyName = "_MainTex";
    public PixelTexture? loadedTexture;
    public Material? createdMaterial;

    protected override void Start() => StartRoutine(Run());

    private IEnumerator Run()
    {
        yield return StartRoutine(AssetCacheManager.Instance.LoadSpriteWithCache(url, relativePath, Apply));
    }

    private void Apply(Sprite? sprite)
    {
        if (sprite == null || sprite.Texture == null)
        {
            Debug.LogError("[TextureApplier] Не удалось загрузить спрайт или текстуру.");
            return;
        }
        // Stored before the renderer check, so it is set even when no material gets made.
        loadedTexture = sprite.Texture;
        var renderer = GameObject.GetComponent<MeshRenderer>();
        if (!renderer)
        {
            Debug.LogWarning("[TextureApplier] MeshRenderer not found on " + GameObject.Name);
            return;
        }
        // A null or empty customShader falls back to "Standard".
        createdMaterial = new Material(string.IsNullOrEmpty(customShader) ? "Standard" : customShader!)
        {
            Shader = string.IsNullOrEmpty(customShader) ? "Standard" : customShader!,
            TextureName = loadedTexture.Name,
        };
        renderer!.Material = createdMaterial;
        AssetCacheManager.Instance.RegisterMaterial(createdMaterial);
    }
}
