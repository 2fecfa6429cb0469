using System.Numerics;
using Raylib_cs;
using Sandtable.Engine;
using Sandtable.Game.Battle;
using Sandtable.Game.Config;
using Sandtable.Game.Render;

namespace Sandtable.Desktop.Render;

/// <summary>
/// Draws soldier batches with raylib's instanced mesh drawing. Builds every type's model in two
/// levels of detail and three skins at start-up; a material is a side (player, enemy, ghost).
/// The animation position rides in the spare fourth row of each instance matrix. Far soldiers
/// become cards and every shadow a ground quad, both drawn as batched plain meshes. The game renders
/// during its update, outside the 3D pass, so calls are recorded and replayed by <see cref="Flush"/>.
/// </summary>
internal sealed class InstancedSoldierRenderer : IInstancedRenderer, ISoldierLooks, IDisposable
{
    public const int LocalMaterial = 0;
    public const int RemoteMaterial = 1;
    public const int GhostMaterial = 2;
    public const int ShadowMaterial = 3;
    public const float GhostAlpha = 0.45f;

    /// <summary>Instances per call: large enough that no battle splits, small enough for one scratch buffer.</summary>
    public const int InstanceBound = 4096;

    private readonly List<SoldierMesh> m_meshes = new();
    private readonly Dictionary<SoldierType, SoldierLook> m_looks = new();
    private readonly List<PendingCall> m_pending = new();
    private Matrix4x4[] m_instances = new Matrix4x4[InstanceBound];
    private int m_instanceCount;
    private readonly Shader m_soldierShader;
    private readonly Shader m_shadowShader;
    private readonly Material m_soldierMaterial;
    private readonly Material m_shadowMaterial;
    private readonly int m_shadowMeshId;
    private readonly QuadBatch m_shadows = new();
    private readonly int m_clipStartLoc, m_clipLengthLoc, m_styleLoc, m_teamLoc, m_alphaLoc;

    // Far soldiers: which models have pictures, where they sit, and this frame's cards.
    private readonly ImpostorModel?[] m_impostorModels;
    private readonly ImpostorAtlas? m_atlas;
    private readonly Shader m_cardShader;
    private readonly Material m_cardMaterial;
    // One batch of cards per atlas page.
    private readonly QuadBatch[] m_cards = [];

    /// <param name="models">The models built ahead on other threads; built here when null.</param>
    public InstancedSoldierRenderer(SoldierModelSet? models = null)
    {
        m_soldierShader = LoadShader("soldier");
        m_shadowShader = LoadShader("shadow");
        m_clipStartLoc = Raylib.GetShaderLocation(m_soldierShader, "clipStart");
        m_clipLengthLoc = Raylib.GetShaderLocation(m_soldierShader, "clipLength");
        m_styleLoc = Raylib.GetShaderLocation(m_soldierShader, "attackStyle");
        m_teamLoc = Raylib.GetShaderLocation(m_soldierShader, "teamColour");
        m_alphaLoc = Raylib.GetShaderLocation(m_soldierShader, "alpha");
        m_soldierMaterial = Raylib.LoadMaterialDefault();
        m_soldierMaterial.Shader = m_soldierShader;
        m_shadowMaterial = Raylib.LoadMaterialDefault();
        m_shadowMaterial.Shader = m_shadowShader;

        var builders = new List<ModelBuilder>();
        for (int t = 1; t < (int)SoldierType.Num; t++)
        {
            var type = (SoldierType)t;
            GPUAnimationAsset asset = GPUAnimationAsset.Get(type);
            var meshIds = new int[SoldierModels.SkinCount];
            for (int skin = 0; skin < SoldierModels.SkinCount; skin++)
            {
                AttackStyle style;
                ModelBuilder full = models != null ? models.Get(type, skin, low: false, out style) : SoldierModels.Build(type, skin, low: false, out style);
                ModelBuilder low = models != null ? models.Get(type, skin, low: true, out _) : SoldierModels.Build(type, skin, low: true, out _);
                meshIds[skin] = m_meshes.Count;
                builders.Add(full);
                m_meshes.Add(new SoldierMesh(type, style, asset, full.Upload(), low.Upload(), full.TriangleCount, low.TriangleCount));
            }
            int[] local = [LocalMaterial, LocalMaterial, LocalMaterial];
            int[] remote = [RemoteMaterial, RemoteMaterial, RemoteMaterial];
            int[] ghost = [GhostMaterial, GhostMaterial, GhostMaterial];
            m_looks[type] = new SoldierLook(meshIds, local, remote, ghost);
        }
        m_shadowMeshId = m_meshes.Count;

        m_impostorModels = new ImpostorModel?[m_meshes.Count];
        int block = 0;
        for (int i = 0; i < m_meshes.Count; i++)
        {
            // Skins that build the same figure (the heroes wear one trim) share one block.
            int same = builders.FindIndex(0, i, b => b.SameAs(builders[i]));
            if (same >= 0)
            {
                m_impostorModels[i] = m_impostorModels[same];
                continue;
            }
            (Vector3 min, Vector3 max) = builders[i].Bounds();
            m_impostorModels[i] = ImpostorModel.Fit(block++, min, max);
        }
        m_cardShader = LoadShader("impostor");
        m_cardMaterial = Raylib.LoadMaterialDefault();
        m_cardMaterial.Shader = m_cardShader;
        if (block > 0)
        {
            m_atlas = new ImpostorAtlas(ImpostorLayout.For(block), BakeModel);
            m_cards = new QuadBatch[m_atlas.Layout.Pages];
            for (int page = 0; page < m_cards.Length; page++)
                m_cards[page] = new QuadBatch();
        }
    }

    /// <summary>
    /// Bakes a little more of the far soldiers' pictures; call between frames, outside any
    /// drawing. Does nothing once all are baked.
    /// </summary>
    public void Prepare() => m_atlas?.Step();

    /// <summary>Whether every far soldier's picture is baked.</summary>
    public bool ImpostorsReady => m_atlas?.Complete ?? true;

    /// <summary>
    /// Cards are used for soldiers whose card is drawn at most this many pixels tall: a little
    /// above a cell's size, where filtering still hides the stretch. Heroes and siege engines
    /// too: at that size a hero's cape or a catapult's arm is a pixel or two, and the card is
    /// baked from the same model.
    /// </summary>
    public const float ImpostorPixels = ImpostorAtlas.CellPixels * 1.25f;

    public int MaxInstancesPerCall => InstanceBound;

    /// <summary>Draw with the cheap models (set by the host when the field is crowded).</summary>
    public bool LowDetail { get; set; }

    /// <summary>Draw calls issued by the last <see cref="Flush"/>.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles submitted by the last <see cref="Flush"/>.</summary>
    public long Triangles { get; private set; }

    /// <summary>Calls recorded and not yet drawn.</summary>
    public int PendingCalls => m_pending.Count;

    public int blobShadowMesh => m_shadowMeshId;

    public int blobShadowMaterial => ShadowMaterial;

    public IReadOnlyList<SoldierMesh> Meshes => m_meshes;

    public SoldierLook GetLook(SoldierType type) =>
        m_looks.TryGetValue(type, out SoldierLook? look) ? look : m_looks[SoldierType.JianShi];

    /// <summary>Forgets what was recorded but not drawn (a frame the game rendered twice keeps only the last).</summary>
    public void Discard()
    {
        m_pending.Clear();
        m_instanceCount = 0;
    }

    public void DrawInstanced(int meshId, int materialId, ReadOnlySpan<Matrix4x4> transforms, ReadOnlySpan<float> animFrames)
    {
        int n = Math.Min(transforms.Length, InstanceBound);
        if (n == 0 || meshId < 0 || meshId > m_shadowMeshId)
            return;
        if (m_instanceCount + n > m_instances.Length)
            Array.Resize(ref m_instances, Math.Max(m_instances.Length * 2, m_instanceCount + n));
        // raylib keeps translation in the fourth column: store the transpose, with the animation
        // position in the spare row the shader reads and clears.
        for (int i = 0; i < n; i++)
        {
            Matrix4x4 m = Matrix4x4.Transpose(transforms[i]);
            m.M41 = i < animFrames.Length ? animFrames[i] : 0f;
            m_instances[m_instanceCount + i] = m;
        }
        m_pending.Add(new PendingCall(meshId, materialId, m_instanceCount, n));
        m_instanceCount += n;
    }

    /// <summary>Soldiers drawn as cards by the last <see cref="Flush"/>.</summary>
    public int Impostors { get; private set; }

    /// <summary>Soldiers drawn as models by the last <see cref="Flush"/>.</summary>
    public int MeshInstances { get; private set; }

    /// <summary>
    /// Draws what was recorded since the last flush, in order, inside the 3D pass of
    /// <paramref name="camera"/>, <paramref name="screenHeight"/> pixels tall: soldiers that stand
    /// small on screen become cards, drawn last (a batch per atlas page) so they cover the shadows
    /// as the models do; the shadows go in one batch where the first of them was recorded.
    /// </summary>
    public unsafe void Flush(Camera3D camera, int screenHeight)
    {
        DrawCalls = 0;
        Triangles = 0;
        Impostors = 0;
        MeshInstances = 0;
        var cards = new CardFrame(camera, screenHeight);
        foreach (QuadBatch page in m_cards)
            page.Clear();
        m_shadows.Clear();
        bool shadowsDrawn = false;
        fixed (Matrix4x4* all = m_instances)
        {
            for (int c = 0; c < m_pending.Count; c++)
            {
                PendingCall call = m_pending[c];
                Matrix4x4* first = all + call.Start;
                if (call.Mesh == m_shadowMeshId)
                {
                    if (!shadowsDrawn)
                        DrawShadows(all, c);
                    shadowsDrawn = true;
                    continue;
                }
                SoldierMesh mesh = m_meshes[call.Mesh];
                int count = call.Count;
                if (m_atlas != null && call.Material != GhostMaterial && m_impostorModels[call.Mesh] is { } model && m_atlas.IsBaked(model.Block))
                    count = SplitOffCards(new Span<Matrix4x4>(first, call.Count), model, mesh.Asset, call.Material, cards);
                MeshInstances += count;
                if (count == 0)
                    continue;
                Mesh drawn = LowDetail ? mesh.Low : mesh.Full;
                SetUniforms(mesh, TeamColour(call.Material), call.Material == GhostMaterial ? GhostAlpha : 1f);
                Raylib.DrawMeshInstanced(drawn, m_soldierMaterial, first, count);
                DrawCalls++;
                Triangles += (long)drawn.TriangleCount * count;
            }
        }
        for (int page = 0; page < m_cards.Length; page++)
        {
            QuadBatch batch = m_cards[page];
            if (batch.Count == 0)
                continue;
            m_cardMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = m_atlas!.Plain(page);
            m_cardMaterial.Maps[(int)MaterialMapIndex.Metalness].Texture = m_atlas.White(page);
            batch.Draw(m_cardMaterial);
            DrawCalls += batch.DrawCalls;
            Triangles += 2L * batch.Count;
            Impostors += batch.Count;
        }
        Discard();
    }

    /// <summary>Every shadow recorded from call <paramref name="from"/> on, as one batch of ground quads.</summary>
    private unsafe void DrawShadows(Matrix4x4* all, int from)
    {
        const float lift = 0.07f;
        for (int c = from; c < m_pending.Count; c++)
        {
            PendingCall call = m_pending[c];
            if (call.Mesh != m_shadowMeshId)
                continue;
            for (int i = 0; i < call.Count; i++)
            {
                // A raylib-ordered matrix: the disc's axes in the first and third columns, its place in the fourth.
                ref Matrix4x4 m = ref all[call.Start + i];
                var x = new Vector3(m.M11, m.M21, m.M31) * 0.5f;
                var z = new Vector3(m.M13, m.M23, m.M33) * 0.5f;
                var centre = new Vector3(m.M12, m.M22, m.M32) * lift + new Vector3(m.M14, m.M24, m.M34);
                // Z then X so the quad faces up.
                m_shadows.Add(centre, z, x, Vector2.Zero, Vector2.One, Color.White);
            }
        }
        if (m_shadows.Count == 0)
            return;
        // Shadows blend over each other and the ground without hiding one another.
        Rlgl.DisableDepthMask();
        m_shadows.Draw(m_shadowMaterial);
        Rlgl.EnableDepthMask();
        DrawCalls += m_shadows.DrawCalls;
        Triangles += 2L * m_shadows.Count;
    }

    /// <summary>
    /// Moves the instances small enough for a card out of <paramref name="instances"/> (raylib's
    /// transposed matrices) into the card batch; the rest close up at the front. Returns how many stay models.
    /// </summary>
    private int SplitOffCards(Span<Matrix4x4> instances, ImpostorModel model, GPUAnimationAsset asset, int material, in CardFrame frame)
    {
        Color team = ColourOf(TeamColour(material));
        ImpostorLayout layout = m_atlas!.Layout;
        QuadBatch batch = m_cards[layout.Page(model.Block)];
        int kept = 0;
        for (int i = 0; i < instances.Length; i++)
        {
            Matrix4x4 m = instances[i];
            if (!frame.TryCard(m, model, out Matrix4x4 card, out float yaw))
            {
                instances[kept++] = m;
                continue;
            }
            int direction = ImpostorLayout.Direction(yaw), clipFrame = ImpostorLayout.Frame(asset, m.M41);
            Vector4 covered = m_atlas.Covered(layout.Cell(model.Block, direction, clipFrame));
            if (covered.Z <= covered.X)
                continue;
            // The card cut to the part of the cell the figure covers.
            (Vector2 uv, Vector2 size) = layout.PageCell(model.Block, direction, clipFrame);
            var right = new Vector3(card.M11, card.M21, card.M31);
            var up = new Vector3(card.M12, card.M22, card.M32);
            Vector3 centre = new Vector3(card.M14, card.M24, card.M34)
                + right * ((covered.X + covered.Z) * 0.5f - 0.5f) + up * ((covered.Y + covered.W) * 0.5f - 0.5f);
            batch.Add(centre, right * ((covered.Z - covered.X) * 0.5f), up * ((covered.W - covered.Y) * 0.5f),
                uv + size * new Vector2(covered.X, covered.Y), uv + size * new Vector2(covered.Z, covered.W), team);
        }
        return kept;
    }

    /// <summary>A colour in 0–1 as 8-bit channels.</summary>
    public static Color ColourOf(Vector3 c) => new(
        (byte)MathF.Round(Math.Clamp(c.X, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.Y, 0f, 1f) * 255f),
        (byte)MathF.Round(Math.Clamp(c.Z, 0f, 1f) * 255f),
        (byte)255);

    /// <summary>Draws direction rows [<paramref name="first"/>, <paramref name="end"/>) of one model's block, every frame of them in one call, inside the atlas's bake pass.</summary>
    private unsafe void BakeModel(Vector3 team, Camera3D camera, int block, int first, int end)
    {
        int index = Array.FindIndex(m_impostorModels, m => m?.Block == block);
        if (index < 0 || m_atlas == null)
            return;
        ImpostorModel model = m_impostorModels[index]!;
        SoldierMesh mesh = m_meshes[index];
        ImpostorLayout layout = m_atlas.Layout;
        Span<Matrix4x4> cells = stackalloc Matrix4x4[ImpostorLayout.Directions * ImpostorLayout.Frames];
        float k = 1f / (2f * model.Radius);
        int n = 0;
        for (int d = first; d < end; d++)
        {
            for (int f = 0; f < ImpostorLayout.Frames; f++)
            {
                Vector3 centre = ImpostorAtlas.CellCentre(layout, block, d, f);
                Matrix4x4 m = Matrix4x4.CreateScale(k)
                    * Matrix4x4.CreateRotationY(ImpostorLayout.DirectionYaw(d))
                    * Matrix4x4.CreateTranslation(centre - new Vector3(0f, model.CentreY * k, 0f));
                Matrix4x4 t = Matrix4x4.Transpose(m);
                t.M41 = ImpostorLayout.FrameAnim(mesh.Asset, f);
                cells[n++] = t;
            }
        }
        if (n == 0)
            return;
        SetUniforms(mesh, team, 1f);
        fixed (Matrix4x4* p = cells)
            Raylib.DrawMeshInstanced(mesh.Full, m_soldierMaterial, p, n);
    }

    private void SetUniforms(SoldierMesh mesh, Vector3 team, float alpha)
    {
        GPUAnimationAsset a = mesh.Asset;
        float sum = Math.Max(1, a.animFrameSum);
        var start = new Vector4(a.idleFrameStart, a.runFrameStart, a.attackFrameStart, a.winFrameStart) / sum;
        var length = new Vector4(a.idleFrame, a.runFrame, a.attackFrame, a.winFrame) / sum;
        Raylib.SetShaderValue(m_soldierShader, m_clipStartLoc, start, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(m_soldierShader, m_clipLengthLoc, length, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(m_soldierShader, m_styleLoc, (int)mesh.Style, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(m_soldierShader, m_teamLoc, team, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_soldierShader, m_alphaLoc, alpha, ShaderUniformDataType.Float);
    }

    /// <summary>Player blue, enemy red; ghosts are the player's pale blue.</summary>
    public static Vector3 TeamColour(int materialId) => materialId switch
    {
        LocalMaterial => new Vector3(0.16f, 0.42f, 0.9f),
        GhostMaterial => new Vector3(0.55f, 0.75f, 1f),
        _ => new Vector3(0.86f, 0.2f, 0.16f),
    };

    private static Shader LoadShader(string name)
    {
        // raylib's own compile log would be many lines; the fallback below says it in one.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Shader shader;
        try
        {
            shader = Raylib.LoadShaderFromMemory(ShaderSource(name + ".vs"), ShaderSource(name + ".fs"));
        }
        finally
        {
            Raylib.SetTraceLogLevel(DesktopHost.RaylibLogLevel);
        }
        if (!Compiled(shader))
        {
            Log.Error($"Shader {name}.vs/{name}.fs under {Resources.Root}/shaders does not compile; using the built-in copy.");
            shader = Raylib.LoadShaderFromMemory(BuiltInSource(name + ".vs"), BuiltInSource(name + ".fs"));
            if (!Compiled(shader))
                throw new InvalidOperationException($"the built-in shader {name} did not compile");
        }
        unsafe
        {
            // Without this raylib does not feed the per-instance matrices to the shader.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }
        return shader;
    }

    /// <summary>
    /// A shader's text from the installed assets, else the copy built into the program: a missing
    /// or unreadable file costs a line in the log, not the game.
    /// </summary>
    internal static string ShaderSource(string file)
    {
        string? text = Resources.LoadText("shaders/" + file);
        if (text != null)
            return text;
        if (!Resources.Exists("shaders/" + file))
            Log.Error($"Shader {file} not found under {Resources.Root}/shaders; using the built-in copy.");
        return BuiltInSource(file);
    }

    // A failed compile hands back raylib's default shader, which is valid but is not ours.
    private static bool Compiled(Shader shader) => Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();

    private static string BuiltInSource(string file)
    {
        using var stream = typeof(InstancedSoldierRenderer).Assembly.GetManifestResourceStream("shaders/" + file)
            ?? throw new InvalidOperationException($"the built-in shader {file} is missing from the program");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public void Dispose()
    {
        m_atlas?.Dispose();
        foreach (QuadBatch page in m_cards)
            page.Dispose();
        m_shadows.Dispose();
        Raylib.UnloadShader(m_cardShader);
        foreach (SoldierMesh mesh in m_meshes)
        {
            Raylib.UnloadMesh(mesh.Full);
            Raylib.UnloadMesh(mesh.Low);
        }
        m_meshes.Clear();
        Raylib.UnloadShader(m_soldierShader);
        Raylib.UnloadShader(m_shadowShader);
    }

    private readonly record struct PendingCall(int Mesh, int Material, int Start, int Count);
}
