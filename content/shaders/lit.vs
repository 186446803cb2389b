#version 330
// One directional light with ambient, per-instance transforms (meshes of one material draw in one call).
// The renderer compiles variants with TEXTURED, LIT, FOG_MODE and TWO_SIDED defined (after this line). The lit and
// fogged colour is worked out per vertex and the pixel only interpolates it: software GL pays for every instruction
// at every pixel. Meshes whose triangles are long in the world are drawn finer (WorldRenderer), so the fog between
// vertices stays true to its distance.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
// A fixed slot, clear of raylib's mesh attributes (0-7): the slot is part of each mesh's vertex-array state, so
// variants (and any other program drawing the same meshes) must agree on it, or one overwrites another's normals.
layout(location = 8) in mat4 instanceTransform;

uniform mat4 mvp;          // view × projection (the model part is per instance)
uniform vec2 tiling;
uniform vec2 tilingOffset;
uniform vec3 lightDirection;   // direction the light travels
uniform vec3 lightColor;
uniform vec3 ambientColor;
uniform vec4 colDiffuse;
uniform vec3 viewPosition;
uniform vec3 fogColor;
uniform float fogStart;
uniform float fogEnd;
uniform float fogDensity;

out vec3 fragFront;        // the lit (and fogged) colour of the front face
#if TWO_SIDED
out vec3 fragBack;         // of the back face, for what is drawn without back-face culling
#endif
#if TEXTURED
out vec2 fragTexCoord;
#if FOG_MODE != 0
out vec3 fragFogAdd;       // the fog's share of the colour; the lit colour comes already scaled by the rest
#endif
#endif

void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
#if LIT
    // The cofactor matrix is the inverse transpose times the determinant: normals stay true under any scale, and
    // the determinant's sign keeps them outward under a mirror.
    mat3 m = mat3(instanceTransform);
    mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
    vec3 n = normalize(cofactor * vertexNormal) * sign(dot(m[0], cofactor[0]));
    float d = dot(n, -lightDirection);
    vec3 front = colDiffuse.rgb * (ambientColor + lightColor * max(d, 0.0));
    vec3 back = colDiffuse.rgb * (ambientColor + lightColor * max(-d, 0.0));
#else
    vec3 front = colDiffuse.rgb;
    vec3 back = colDiffuse.rgb;
#endif
#if FOG_MODE != 0
    float dist = length(world.xyz - viewPosition);
#if FOG_MODE == 1
    float f = clamp((fogEnd - dist) / max(fogEnd - fogStart, 0.0001), 0.0, 1.0);
#elif FOG_MODE == 2
    float f = exp(-dist * fogDensity);
#else
    float f = exp(-(dist * fogDensity) * (dist * fogDensity));
#endif
#if TEXTURED
    // mix(fog, lit × texel, f) = (lit × f) × texel + fog × (1 - f): the texel is only known at the pixel.
    front *= f;
    back *= f;
    fragFogAdd = fogColor * (1.0 - f);
#else
    front = mix(fogColor, front, f);
    back = mix(fogColor, back, f);
#endif
#endif
    fragFront = front;
#if TWO_SIDED
    fragBack = back;
#endif
#if TEXTURED
    fragTexCoord = vertexTexCoord * tiling + tilingOffset;
#endif
    gl_Position = mvp * world;
}
