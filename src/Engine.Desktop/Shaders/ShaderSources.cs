namespace Engine.Desktop.Shaders;

/// <summary>
/// GLSL 330 sources of the engine's named shaders, for raylib. Vertices arrive in screen pixels (the engine projects
/// on the CPU) from the renderer's <see cref="VertexStream"/>: the second UV set as <c>fragExtra</c>, the team colour
/// as <c>fragTeam</c>. Keywords become <c>#define</c>s, one compiled variant per set.
/// </summary>
internal static class ShaderSources
{
    // The vertex stream's attributes, at the locations VertexStream gives them.
    private static readonly string VertexInputs = $$"""
        #version 330
        layout(location = {{VertexStream.PositionLocation}}) in vec3 vertexPosition;
        layout(location = {{VertexStream.TexCoordLocation}}) in vec2 vertexTexCoord;
        layout(location = {{VertexStream.TexCoord2Location}}) in vec2 vertexTexCoord2;
        layout(location = {{VertexStream.ColorLocation}}) in vec4 vertexColor;
        layout(location = {{VertexStream.TeamColorLocation}}) in vec4 vertexTeamColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragExtra;
        out vec4 fragTeam;
        """;

    /// <summary>Shared vertex stage: passes UVs, colours and the second UV set through.</summary>
    public static readonly string Vertex = $$"""
        {{VertexInputs}}
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragExtra = vertexTexCoord2;
            fragTeam = vertexTeamColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Sprite wind bend: a vertex sways sideways by its bend weight (colour alpha) times its height above the pivot,
    /// which comes in the second UV set in screen pixels (y up); the bend is the sine of the global bend matrix.
    /// </summary>
    public static readonly string TreeVertex = $$"""
        {{VertexInputs}}
        uniform mat4 _WindBendMatrix;
        uniform float _ScreenHeight;
        // The engine projects vertices to screen pixels on the CPU, so the sway is a screen-space shear by the sine of
        // the bend: "_WindCounterBendMatrix" and "_TreeFacingCamMatrix" turn vertices in world space, which is already
        // done here (a camera-facing quad needs no counter-turn once projected), so this stage does not read them.
        void main()
        {
            vec3 p = vertexPosition;
            vec2 extra = vertexTexCoord2;
            vec2 pivot = vec2(extra.x, _ScreenHeight - extra.y);
            float above = pivot.y - p.y;
            // How far the bend tips a tree's up axis, whichever horizontal axis the wind turns it about.
            float bend = length(vec2(_WindBendMatrix[1][0], _WindBendMatrix[1][2]));
            // The weight's size is in alpha and its sign in red (0 for a gust against the wind).
            float weight = vertexColor.a * (vertexColor.r < 0.5 ? -1.0 : 1.0);
            p.x += above * bend * weight;
            fragTexCoord = vertexTexCoord;
            fragColor = vec4(1.0);
            fragExtra = extra;
            fragTeam = vec4(0.0);
            gl_Position = mvp * vec4(p, 1.0);
        }
        """;

    // Inputs and the outline pass shared by the sprite and the unit sprite shaders.
    private const string SpriteInputs = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragExtra;
        in vec4 fragTeam;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 _OutlineColor;
        uniform float _Thickness;
        uniform sampler2D _AlphaTex;
        uniform float _EnableExternalAlpha;
        out vec4 finalColor;
        """;

    // Transparent texels next to the picture take the outline colour; needs `texel`, `tint` and `c` in scope.
    private const string OutlineWhereTransparent = """
        #ifdef OUTLINE
            if (texel.a < 0.5)
            {
                vec2 texelSize = 1.0 / vec2(textureSize(texture0, 0));
                float t = max(_Thickness, 1.0);
                float around = 0.0;
                around = max(around, texture(texture0, fragTexCoord + vec2(t, 0.0) * texelSize).a);
                around = max(around, texture(texture0, fragTexCoord - vec2(t, 0.0) * texelSize).a);
                around = max(around, texture(texture0, fragTexCoord + vec2(0.0, t) * texelSize).a);
                around = max(around, texture(texture0, fragTexCoord - vec2(0.0, t) * texelSize).a);
                if (around >= 0.5) { c = vec4(_OutlineColor.rgb, _OutlineColor.a * tint.a); }
            }
        #endif
        """;

    /// <summary>Unlit sprite with the engine's extras: bright colours (factor in fragExtra when its y is 1), team colour, outline, split alpha.</summary>
    public const string Sprite = $$"""
        {{SpriteInputs}}
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            // Pictures split into colour and alpha carry their alpha in the red channel of "_AlphaTex".
            if (_EnableExternalAlpha > 0.5) { texel.a = texture(_AlphaTex, fragTexCoord).r; }
            vec4 tint = fragColor * colDiffuse;
        #ifdef COLOR_ON
            if (abs(fragExtra.y - 1.0) < 0.001) { tint.rgb *= fragExtra.x; }
        #endif
            vec4 c = texel;
        #ifdef TEAMCOLOR
            // Grey parts of the picture take the team's colour, coloured parts keep theirs.
            float hi = max(c.r, max(c.g, c.b));
            float lo = min(c.r, min(c.g, c.b));
            float grey = 1.0 - clamp((hi - lo) * 4.0, 0.0, 1.0);
            c.rgb = mix(c.rgb, hi * fragTeam.rgb, grey * fragTeam.a);
        #endif
            c *= tint;
        {{OutlineWhereTransparent}}
            finalColor = c;
        }
        """;

    /// <summary>
    /// The unit sprite shader, 8 variants by COLOR_ON, TEAMCOLOR and OUTLINE. Under COLOR_ON the picture is multiplied by
    /// twice the tint (mid grey leaves it unchanged, bright tints arrive split as in <see cref="Sprite"/>); without it only
    /// the tint's alpha counts, unless the vertices ask for the tint themselves ((factor, 2) in the second UV set: a
    /// unit's flash, which so keeps the unit in its batch). Grey parts of the picture take the vertices' team colour by
    /// its alpha (shots carry none).
    /// </summary>
    public const string Billboard = $$"""
        {{SpriteInputs}}
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            if (_EnableExternalAlpha > 0.5) { texel.a = texture(_AlphaTex, fragTexCoord).r; }
        #ifdef COLOR_ON
            vec4 tint = fragColor * colDiffuse;
            if (fragExtra.y > 0.5) { tint.rgb *= fragExtra.x; }
            tint.rgb *= 2.0;
        #else
            vec4 tint = vec4(1.0, 1.0, 1.0, fragColor.a * colDiffuse.a);
            if (abs(fragExtra.y - 2.0) < 0.001) { tint = fragColor * colDiffuse; tint.rgb *= 2.0 * fragExtra.x; }
        #endif
            vec4 c = texel;
        #ifdef TEAMCOLOR
            float hi = max(c.r, max(c.g, c.b));
            float lo = min(c.r, min(c.g, c.b));
            float grey = 1.0 - clamp((hi - lo) * 4.0, 0.0, 1.0);
            c.rgb = mix(c.rgb, hi * fragTeam.rgb, grey * fragTeam.a);
        #endif
            c *= tint;
        {{OutlineWhereTransparent}}
            finalColor = c;
        }
        """;

    /// <summary>One blur step along "_Offsets" (texture coordinates): five taps weighted 1, 4, 6, 4, 1.</summary>
    public const string Blur = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _Offsets;
        out vec4 finalColor;
        void main()
        {
            vec2 o = _Offsets.xy;
            vec4 sum = texture(texture0, fragTexCoord - 2.0 * o) * 0.0625;
            sum += texture(texture0, fragTexCoord - o) * 0.25;
            sum += texture(texture0, fragTexCoord) * 0.375;
            sum += texture(texture0, fragTexCoord + o) * 0.25;
            sum += texture(texture0, fragTexCoord + 2.0 * o) * 0.0625;
            finalColor = sum * fragColor;
        }
        """;

    /// <summary>
    /// Shadow pass: the silhouette's coverage into the shadow texture's alpha: the alpha of "_AlphaTex" when set (its red
    /// when "_AlphaFromRed" says it is a picture's separate alpha), else of the main texture.
    /// </summary>
    public const string Shadow = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D _AlphaTex;
        uniform float _HasAlphaTex;
        uniform float _AlphaFromRed;
        out vec4 finalColor;
        void main()
        {
            vec4 t = _HasAlphaTex > 0.5 ? texture(_AlphaTex, fragTexCoord) : texture(texture0, fragTexCoord);
            float a = _HasAlphaTex > 0.5 && _AlphaFromRed > 0.5 ? t.r : t.a;
            finalColor = vec4(0.0, 0.0, 0.0, a * fragColor.a);
        }
        """;

    /// <summary>
    /// Shadow receiver: texture times vertex colour, darkened by the shadow texture's coverage at the fragment's screen
    /// position (the texture is screen-sized) times "_Color", which is 1 minus the shadow colour.
    /// </summary>
    public const string ShadowReceiver = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D _ShadowTex;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * fragColor;
            float s = texture(_ShadowTex, gl_FragCoord.xy / vec2(textureSize(_ShadowTex, 0))).a;
            finalColor = c * (vec4(1.0) - s * _Color);
        }
        """;

    /// <summary>Area overlay ring: "_Radius" (0 to 0.5 of the quad), "_Thickness", "_Dropoff" soften its edges; "_Color" tints.</summary>
    public const string AreaOverlay = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 _Color;
        uniform float _Radius;
        uniform float _Thickness;
        uniform float _Dropoff;
        out vec4 finalColor;
        void main()
        {
            float d = length(fragTexCoord - vec2(0.5));
            float edge = abs(d - _Radius);
            float half_ = max(_Thickness, 0.001);
            float soft = max(_Dropoff * half_, 0.0005);
            float a = 1.0 - smoothstep(half_ - soft, half_ + soft, edge);
            finalColor = vec4(_Color.rgb, _Color.a * a) * fragColor;
        }
        """;

    /// <summary>UI with a clip rectangle "_ClipRect" (x min, y min, x max, y max in screen pixels, origin bottom-left).</summary>
    public const string UiMask = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 _ClipRect;
        out vec4 finalColor;
        void main()
        {
            vec2 p = gl_FragCoord.xy;
            if (_ClipRect.z > _ClipRect.x && (p.x < _ClipRect.x || p.y < _ClipRect.y || p.x > _ClipRect.z || p.y > _ClipRect.w)) { discard; }
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    /// <summary>The fragment source and the vertex source of an engine shader name; null for those raylib's default shader draws.</summary>
    public static (string Vertex, string Fragment)? For(string shaderName) => shaderName switch
    {
        "Sprites/Billboard" => (Vertex, Billboard),
        "Sprites/Tree" => (TreeVertex, Sprite),
        "Hidden/BlurAndFlares" => (Vertex, Blur),
        "Sprites/_ShadowRenderer" => (Vertex, Shadow),
        Engine.Rendering.Shader.ShadowReceiverName => (Vertex, ShadowReceiver),
        "Custom/AreaOverlay" => (Vertex, AreaOverlay),
        "UI/Mask" => (Vertex, UiMask),
        _ => null,
    };
}
