#version 330
// Variants: TEXTURED, LIT and FOG_MODE (0 off, 1 linear, 2 exponential, 3 exponential squared) are defined by the
// renderer after the version line.
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragFront;
in vec3 fragBack;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

uniform vec3 viewPosition;

uniform vec3 fogColor;
uniform float fogStart;
uniform float fogEnd;
uniform float fogDensity;

out vec4 finalColor;

void main()
{
    vec4 base = vec4(gl_FrontFacing ? fragFront : fragBack, colDiffuse.a);
#if TEXTURED
    base *= texture(texture0, fragTexCoord);
#endif
    vec3 rgb = base.rgb;
#if FOG_MODE != 0
    float d = length(fragPosition - viewPosition);
#if FOG_MODE == 1
    float f = clamp((fogEnd - d) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
#elif FOG_MODE == 2
    float f = exp(-fogDensity * d);
#else
    float x = fogDensity * d;
    float f = exp(-x * x);
#endif
    rgb = mix(fogColor, rgb, f);
#endif
    finalColor = vec4(rgb, base.a);
}
