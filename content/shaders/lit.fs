#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

uniform vec3 lightDirection;   // direction the light travels
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform vec3 viewPosition;
uniform int unlit;

uniform int fogMode;           // 0 off, 1 linear, 2 exponential, 3 exponential squared
uniform vec3 fogColor;
uniform float fogStart;
uniform float fogEnd;
uniform float fogDensity;

out vec4 finalColor;

void main()
{
    vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
    vec3 rgb = base.rgb;
    if (unlit == 0)
    {
        vec3 n = normalize(fragNormal);
        if (!gl_FrontFacing) n = -n;
        float diffuse = max(dot(n, -lightDirection), 0.0);
        rgb = base.rgb * (ambientColor + lightColor * diffuse);
    }
    float f = 1.0;
    float d = length(fragPosition - viewPosition);
    if (fogMode == 1) f = clamp((fogEnd - d) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
    else if (fogMode == 2) f = exp(-fogDensity * d);
    else if (fogMode == 3) { float x = fogDensity * d; f = exp(-x * x); }
    finalColor = vec4(mix(fogColor, rgb, f), base.a);
}
