#version 330
// Variants: TEXTURED, LIT and FOG_MODE (0 off, 1 linear, 2 exponential, 3 exponential squared) are defined by the
// renderer after the version line.
in vec3 fragFog;
flat in float fogEndScaled;
in vec2 fragTexCoord;
in vec3 fragFront;
in vec3 fragBack;

uniform sampler2D texture0;
uniform vec4 colDiffuse;

uniform vec3 fogColor;

out vec4 finalColor;

void main()
{
    vec4 base = vec4(gl_FrontFacing ? fragFront : fragBack, colDiffuse.a);
#if TEXTURED
    base *= texture(texture0, fragTexCoord);
#endif
    vec3 rgb = base.rgb;
#if FOG_MODE != 0
    // The distance comes scaled by the falloff (see lit.vs).
    float d = length(fragFog);
#if FOG_MODE == 1
    float f = clamp(fogEndScaled - d, 0.0, 1.0);
#elif FOG_MODE == 2
    float f = exp(-d);
#else
    float f = exp(-d * d);
#endif
    rgb = mix(fogColor, rgb, f);
#endif
    finalColor = vec4(rgb, base.a);
}
