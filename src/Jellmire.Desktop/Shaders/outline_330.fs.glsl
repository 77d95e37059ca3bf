#version 330
// Draws the sprite, and around its opaque pixels a band of outlineColor that is
// outlineThickness texels wide. The quad is drawn larger than the sprite by that much,
// so texture coordinates outside 0..1 are the margin where the band can show.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 outlineColor;
uniform float outlineThickness;
uniform vec2 texelSize;
out vec4 finalColor;

float alphaAt(vec2 uv)
{
    if (uv.x < 0.0 || uv.y < 0.0 || uv.x > 1.0 || uv.y > 1.0) return 0.0;
    return texture(texture0, uv).a;
}

void main()
{
    vec4 base = vec4(0.0);
    if (fragTexCoord.x >= 0.0 && fragTexCoord.y >= 0.0 && fragTexCoord.x <= 1.0 && fragTexCoord.y <= 1.0)
        base = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
    float near = 0.0;
    if (outlineThickness > 0.0)
    {
        // Two rings of samples: at the full thickness and halfway.
        for (int i = 0; i < 16; i++)
        {
            float a = 6.2831853 * float(i) / 16.0;
            vec2 dir = vec2(cos(a), sin(a)) * texelSize;
            near = max(near, alphaAt(fragTexCoord + dir * outlineThickness));
            near = max(near, alphaAt(fragTexCoord + dir * outlineThickness * 0.5));
        }
    }
    vec4 band = vec4(outlineColor.rgb, outlineColor.a * near * fragColor.a);
    finalColor = mix(band, base, base.a);
}
