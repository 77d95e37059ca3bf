/*
 * Switches a sprite's outline on and off with the component's enabled state. Both events go
 * through UpdateOutline, which finds the renderer on first need, keeps it, and then changes the
 * material and the property values together.
 */
using Jellmire.Engine;

namespace Jellmire.Shell;

/// <summary>Gives its sprite an outline material while enabled.</summary>
public sealed class SpriteOutline : Component
{
    [SceneField] private Color outlineColor = new(0, 0, 0, 1);
    [SceneField] private float outlineThickness = 0.03f;
    private SpriteView? spriteRenderer;
    private ShaderValues? materialPropertyBlock;

    protected override void OnCreate()
    {
        if (Get<SpriteView>() == null)
            Log.Error($"SpriteOutline on '{Owner.Name}' needs a sprite renderer on the same object.");
    }

    protected override void OnEnabled() => UpdateOutline(true);

    protected override void OnDisabled() => UpdateOutline(false);

    private void UpdateOutline(bool outline)
    {
        // Without a renderer there is nothing to outline; that was said once when the outline was made.
        spriteRenderer ??= Get<SpriteView>();
        if (spriteRenderer == null) return;
        materialPropertyBlock ??= new ShaderValues();
        // Reading before setting lets the write at the end start from the renderer's present
        // values, with the two outline values put over them.
        spriteRenderer.ReadProperties(materialPropertyBlock);
        if (outline)
        {
            materialPropertyBlock.SetColor("_OutlineColor", outlineColor);
            materialPropertyBlock.SetFloat("_OutlineThickness", outlineThickness);
            // A missing shader throws here, before the material is replaced or the property values
            // are written.
            var shader = Engine.Shaders.Lookup("Custom/SpriteOutlineShader")
                         ?? throw new InvalidOperationException("The shader \"Custom/SpriteOutlineShader\" is not available.");
            spriteRenderer.Material = new RenderMaterial(shader);
        }
        else
        {
            // Disabling clears the material instead of restoring one that was set earlier.
            spriteRenderer.Material = null;
        }
        spriteRenderer.WriteProperties(materialPropertyBlock);
    }
}
