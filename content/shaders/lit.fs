#version 330
// Variants: TEXTURED, LIT, FOG_MODE (0 off, 1 linear, 2 exponential, 3 exponential squared) and TWO_SIDED are
// defined by the renderer after the version line. Light and fog come worked out per vertex (see lit.vs).
in vec3 fragFront;
#if TWO_SIDED
in vec3 fragBack;
#endif
#if TEXTURED
in vec2 fragTexCoord;
#if FOG_MODE != 0
in vec3 fragFogAdd;
#endif
#endif

uniform sampler2D texture0;
uniform vec4 colDiffuse;

out vec4 finalColor;

void main()
{
#if TWO_SIDED
    vec3 rgb = gl_FrontFacing ? fragFront : fragBack;
#else
    vec3 rgb = fragFront;
#endif
    float a = colDiffuse.a;
#if TEXTURED
    vec4 texel = texture(texture0, fragTexCoord);
    rgb *= texel.rgb;
    a *= texel.a;
#if FOG_MODE != 0
    rgb += fragFogAdd;
#endif
#endif
    finalColor = vec4(rgb, a);
}
