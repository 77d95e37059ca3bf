#version 100
precision mediump float;
varying vec2 fragTexCoord;
varying vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform vec4 outlineColor;
uniform float outlineThickness;
uniform vec2 texelSize;

float alphaAt(vec2 uv)
{
    if (uv.x < 0.0 || uv.y < 0.0 || uv.x > 1.0 || uv.y > 1.0) return 0.0;
    return texture2D(texture0, uv).a;
}

void main()
{
    vec4 base = vec4(0.0);
    if (fragTexCoord.x >= 0.0 && fragTexCoord.y >= 0.0 && fragTexCoord.x <= 1.0 && fragTexCoord.y <= 1.0)
        base = texture2D(texture0, fragTexCoord) * fragColor * colDiffuse;
    float near = 0.0;
    if (outlineThickness > 0.0)
    {
        for (int i = 0; i < 16; i++)
        {
            float a = 6.2831853 * float(i) / 16.0;
            vec2 dir = vec2(cos(a), sin(a)) * texelSize;
            near = max(near, alphaAt(fragTexCoord + dir * outlineThickness));
            near = max(near, alphaAt(fragTexCoord + dir * outlineThickness * 0.5));
        }
    }
    vec4 band = vec4(outlineColor.rgb, outlineColor.a * near * fragColor.a);
    gl_FragColor = mix(band, base, base.a);
}
