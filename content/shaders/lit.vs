#version 330
// One directional light with ambient, per-instance transforms (meshes of one material draw in one call).
// The renderer compiles variants with TEXTURED, LIT and FOG_MODE defined (after this line). The lit colour is worked
// out per vertex: the shapes are flat-faced or finely divided, and per pixel it cost as much as the rest of the 3D
// pass under software GL.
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
uniform float fogStart;
uniform float fogEnd;
uniform float fogDensity;

out vec3 fragFog;          // from the eye to the point, in units of the fog's falloff
flat out float fogEndScaled;
out vec2 fragTexCoord;
out vec3 fragFront;        // the lit colour of the front face, of the back face
out vec3 fragBack;

void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    // The fog's scale is worked out here, not per pixel: software GL pays for every instruction at every pixel.
#if FOG_MODE == 1
    float scale = 1.0 / max(fogEnd - fogStart, 0.0001);
    fogEndScaled = fogEnd * scale;
#else
    float scale = fogDensity;
    fogEndScaled = 0.0;
#endif
    fragFog = (world.xyz - viewPosition) * scale;
    fragTexCoord = vertexTexCoord * tiling + tilingOffset;
#if LIT
    // The cofactor matrix is the inverse transpose times the determinant: normals stay true under any scale, and
    // the determinant's sign keeps them outward under a mirror.
    mat3 m = mat3(instanceTransform);
    mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
    vec3 n = normalize(cofactor * vertexNormal) * sign(dot(m[0], cofactor[0]));
    float d = dot(n, -lightDirection);
    fragFront = colDiffuse.rgb * (ambientColor + lightColor * max(d, 0.0));
    fragBack = colDiffuse.rgb * (ambientColor + lightColor * max(-d, 0.0));
#else
    fragFront = colDiffuse.rgb;
    fragBack = colDiffuse.rgb;
#endif
    gl_Position = mvp * world;
}
