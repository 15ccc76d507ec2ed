namespace Pathmarch.Desktop;

/// <summary>
/// The GLSL 330 source of the lighting shader: one directional light, a sky-to-ground ambient term and a
/// flat colour per batch. The attribute and uniform names are the ones raylib binds by default, so the
/// non-instanced variant works with <c>DrawMesh</c>, which fills mvp, matNormal and colDiffuse itself.
/// </summary>
internal static class ShaderSource
{
    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 viewProjection;
        out vec3 fragNormal;
        void main()
        {
            mat3 m = mat3(instanceTransform);
            // The cofactor matrix is the inverse transpose up to a factor, so scaled instances keep true normals;
            // the determinant's sign keeps mirrored instances facing outward.
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            float handedness = dot(m[0], cross(m[1], m[2])) < 0.0 ? -1.0 : 1.0;
            fragNormal = cofactor * vertexNormal * handedness;
            gl_Position = viewProjection * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    public const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDirection;
        uniform float lit;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float diffuse = max(dot(n, lightDirection), 0.0);
            float ambient = mix(0.38, 0.58, n.y * 0.5 + 0.5);
            float light = mix(1.0, ambient + 0.62 * diffuse, lit);
            finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
        }
        """;

    /// <summary>
    /// A soft blob shadow on a unit quad in the XZ plane: opaque black at the strength packed into the
    /// instance matrix's unused projective slot (row 1, column 4), fading out towards the quad's inscribed circle.
    /// </summary>
    public const string BlobVertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 viewProjection;
        out vec2 local;
        out float strength;
        void main()
        {
            mat4 m = instanceTransform;
            strength = m[0][3];
            m[0][3] = 0.0;
            local = vertexPosition.xz * 2.0;
            gl_Position = viewProjection * m * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BlobFragment = """
        #version 330
        in vec2 local;
        in float strength;
        out vec4 finalColor;
        void main()
        {
            // No discard outside the circle (the fade is already zero there), so early depth rejection stays on.
            float r = length(local);
            finalColor = vec4(0.0, 0.0, 0.0, strength * (1.0 - smoothstep(0.55, 1.0, r)));
        }
        """;
}
