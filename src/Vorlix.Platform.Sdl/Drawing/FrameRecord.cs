using System.Runtime.InteropServices;
using SDL;

namespace Vorlix.Platform.Sdl;

/// <summary>
/// One frame's drawing as the painter gathered it: its steps (clears, clips, batches of triangles)
/// and the vertices and indices the batches use. Kept so that two frames can be compared exactly,
/// byte for byte: a still screen builds its frame again, finds it the same as the one on the
/// screen and draws nothing. The arrays grow to the largest frame and are reused.
/// </summary>
internal sealed class FrameRecord
{
    public enum StepKind
    {
        Triangles,
        Clear,
        Clip,
        NoClip,
    }

    /// <summary>
    /// One step; a batch names its texture with the texture's content version, so a texture whose
    /// texels changed under the same handle does not compare equal.
    /// </summary>
    public readonly record struct Step(StepKind Kind, GpuTexture? Texture, int TextureVersion, Blending Blending, bool Wraps, int FirstVertex, int VertexCount, int FirstIndex, int IndexCount, Rgba Colour, SDL_Rect ClipRect)
    {
        public static Step Unclipped => new(StepKind.NoClip, null, 0, default, false, 0, 0, 0, 0, default, default);

        public static Step Cleared(Rgba colour) => new(StepKind.Clear, null, 0, default, false, 0, 0, 0, 0, colour, default);

        public static Step ClipTo(SDL_Rect rect) => new(StepKind.Clip, null, 0, default, false, 0, 0, 0, 0, default, rect);

        public static Step Triangles(GpuTexture? texture, int version, Blending blending, bool wraps, int firstVertex, int vertexCount, int firstIndex, int indexCount) =>
            new(StepKind.Triangles, texture, version, blending, wraps, firstVertex, vertexCount, firstIndex, indexCount, default, default);

        public bool Equals(Step other) =>
            Kind == other.Kind && ReferenceEquals(Texture, other.Texture) && TextureVersion == other.TextureVersion && Blending == other.Blending
            && Wraps == other.Wraps && FirstVertex == other.FirstVertex && VertexCount == other.VertexCount && FirstIndex == other.FirstIndex
            && IndexCount == other.IndexCount && Colour == other.Colour
            && ClipRect.x == other.ClipRect.x && ClipRect.y == other.ClipRect.y && ClipRect.w == other.ClipRect.w && ClipRect.h == other.ClipRect.h;

        public override int GetHashCode() => HashCode.Combine(Kind, Texture, TextureVersion, FirstVertex, VertexCount, FirstIndex, IndexCount);
    }

    private readonly List<Step> steps = [];

    public SDL_Vertex[] Vertices { get; private set; } = new SDL_Vertex[8192];

    public int[] Indices { get; private set; } = new int[8192 * 3];

    public int VertexCount { get; set; }

    public int IndexCount { get; set; }

    /// <summary>True when nothing has been recorded since the last <see cref="Clear"/>.</summary>
    public bool IsEmpty => steps.Count == 0;

    public ReadOnlySpan<Step> Steps => CollectionsMarshal.AsSpan(steps);

    public void Add(Step step) => steps.Add(step);

    /// <summary>Grows the arrays, keeping what they hold, so that this many more vertices and indices fit.</summary>
    public void MakeRoom(int vertices, int indices)
    {
        if (VertexCount + vertices > Vertices.Length)
        {
            var grown = Vertices;
            Array.Resize(ref grown, Math.Max(Vertices.Length * 2, VertexCount + vertices));
            Vertices = grown;
        }
        if (IndexCount + indices > Indices.Length)
        {
            var grown = Indices;
            Array.Resize(ref grown, Math.Max(Indices.Length * 2, IndexCount + indices));
            Indices = grown;
        }
    }

    public void Clear()
    {
        steps.Clear();
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Both frames draw the same steps with the same bytes; an empty record is never the same as anything.</summary>
    public bool SameAs(FrameRecord other)
    {
        if (IsEmpty || other.IsEmpty || VertexCount != other.VertexCount || IndexCount != other.IndexCount)
        {
            return false;
        }
        return CollectionsMarshal.AsSpan(steps).SequenceEqual(CollectionsMarshal.AsSpan(other.steps))
            && MemoryMarshal.AsBytes(Vertices.AsSpan(0, VertexCount)).SequenceEqual(MemoryMarshal.AsBytes(other.Vertices.AsSpan(0, VertexCount)))
            && Indices.AsSpan(0, IndexCount).SequenceEqual(other.Indices.AsSpan(0, IndexCount));
    }

    public void CopyFrom(FrameRecord other)
    {
        Clear();
        MakeRoom(other.VertexCount, other.IndexCount);
        other.Vertices.AsSpan(0, other.VertexCount).CopyTo(Vertices);
        other.Indices.AsSpan(0, other.IndexCount).CopyTo(Indices);
        VertexCount = other.VertexCount;
        IndexCount = other.IndexCount;
        steps.AddRange(other.steps);
    }
}
