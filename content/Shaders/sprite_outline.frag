#version 330
// Sprite Outline: draws _Color around every opaque shape of the image, _Distance pixels wide,
// behind the shape itself; clear parts far from any shape stay clear.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec2 resolution;
uniform float _Distance;
uniform vec4 _Color;
out vec4 finalColor;

void main()
{
    vec4 c = texture(texture0, fragTexCoord);
    vec2 texel = vec2(_Distance) / vec2(textureSize(texture0, 0));
    float around = 0.0;
    for (int i = 0; i < 12; i++)
    {
        float a = 6.2831853 * float(i) / 12.0;
        vec2 d = vec2(cos(a), sin(a));
        around = max(around, texture(texture0, fragTexCoord + d * texel).a);
        around = max(around, texture(texture0, fragTexCoord + d * texel * 0.5).a);
    }
    float outline = _Color.a * around;
    float alpha = c.a + outline * (1.0 - c.a);
    vec3 rgb = alpha > 0.0 ? (c.rgb * c.a + _Color.rgb * outline * (1.0 - c.a)) / alpha : vec3(0.0);
    finalColor = vec4(rgb, alpha);
}
