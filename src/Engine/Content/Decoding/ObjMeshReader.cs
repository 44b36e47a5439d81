/*
 * Parses OBJ text line by line into vertex, normal, texture coordinate and triangle arrays. OBJ
 * indexes positions, texture coordinates and normals separately, whereas the result uses one index
 * for all three, so Read creates an output vertex for each distinct combination and reuses it when
 * the combination returns. Num and Index parse the fields and throw a ContentException naming the
 * line when one is bad.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Content;

/// <summary>Geometry read from a file, before it becomes a <see cref="Mesh"/>.</summary>
internal sealed record MeshData(Vector3[] Vertices, Vector3[] Normals, Vector2[] Uv, int[] Triangles);

/// <summary>
/// Reads Wavefront OBJ geometry: positions, texture coordinates, normals and faces (polygons become triangle fans).
/// Materials, groups and smoothing are ignored. Safe on any thread.
/// </summary>
internal static class ObjMeshReader
{
    public static MeshData Read(byte[] data, string where)
    {
        var positions = new List<Vector3>();
        var uvs = new List<Vector2>();
        var normals = new List<Vector3>();
        var outV = new List<Vector3>();
        var outN = new List<Vector3>();
        var outUv = new List<Vector2>();
        var triangles = new List<int>();
        // Maps a (position, uv, normal) triple to its output vertex. A cube corner shared by three
        // faces with different normals therefore becomes three vertices, while equal corners are
        // shared.
        var corners = new Dictionary<(int, int, int), int>();
        bool anyUv = false, anyNormal = false;

        using var reader = new StringReader(TextAsset.DecodeUtf8(data));
        string? line;
        int lineNo = 0;
        while ((line = reader.ReadLine()) is not null)
        {
            lineNo++;
            string[] parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || parts[0].StartsWith('#'))
                continue;
            string at = where + " line " + lineNo;
            // Keywords without a case fall through and the line is skipped.
            switch (parts[0])
            {
                case "v":
                    positions.Add(new Vector3(Num(parts, 1, at), Num(parts, 2, at), Num(parts, 3, at)));
                    break;
                case "vt":
                    // The second coordinate may be left out and then counts as 0.
                    uvs.Add(new Vector2(Num(parts, 1, at), parts.Length > 2 ? Num(parts, 2, at) : 0));
                    break;
                case "vn":
                    normals.Add(new Vector3(Num(parts, 1, at), Num(parts, 2, at), Num(parts, 3, at)));
                    break;
                case "f":
                    if (parts.Length < 4)
                        throw new ContentException(at + ": a face needs at least three corners.");
                    var face = new int[parts.Length - 1];
                    for (int i = 1; i < parts.Length; i++)
                    {
                        string[] idx = parts[i].Split('/');
                        int v = Index(idx[0], positions.Count, at);
                        // A corner may be written v, v/t, v//n or v/t/n. An absent or empty part
                        // becomes -1, which no resolved index can be, so it also works as a
                        // distinct dictionary key.
                        int t = idx.Length > 1 && idx[1].Length > 0 ? Index(idx[1], uvs.Count, at) : -1;
                        int n = idx.Length > 2 && idx[2].Length > 0 ? Index(idx[2], normals.Count, at) : -1;
                        anyUv |= t >= 0;
                        anyNormal |= n >= 0;
                        if (!corners.TryGetValue((v, t, n), out int corner))
                        {
                            corner = outV.Count;
                            corners[(v, t, n)] = corner;
                            // The three output lists must grow together, because a corner number
                            // indexes all of them. Missing parts are filled with zero vectors to
                            // keep them aligned.
                            outV.Add(positions[v]);
                            outUv.Add(t >= 0 ? uvs[t] : default);
                            outN.Add(n >= 0 ? normals[n] : default);
                        }
                        face[i - 1] = corner;
                    }
                    // Fans out from the first corner: a quad 0 1 2 3 gives 0 1 2 and 0 2 3. The
                    // winding order of the file is kept.
                    for (int i = 1; i + 1 < face.Length; i++)
                        triangles.AddRange([face[0], face[i], face[i + 1]]);
                    break;
            }
        }
        if (triangles.Count == 0)
            throw new ContentException(where + ": the file holds no faces.");
        // Normals or texture coordinates that no face used are returned as empty arrays, not as
        // arrays of zeros. If only some corners had them, the others keep the zero filler.
        return new MeshData(outV.ToArray(), anyNormal ? outN.ToArray() : [], anyUv ? outUv.ToArray() : [], triangles.ToArray());
    }

    private static float Num(string[] parts, int i, string at)
    {
        // The invariant culture makes "1.5" parse the same on systems that use a decimal comma.
        if (i >= parts.Length || !float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
            throw new ContentException(at + ": expected a number.");
        return f;
    }

    /// <summary>
    /// Turns an OBJ reference into a zero-based list index. Positive numbers count from 1, negative
    /// ones back from the latest entry: with 8 defined, 1 gives 0 and -1 gives 7. Since count is
    /// the number read so far, a face can only refer to entries above it.
    /// </summary>
    private static int Index(string text, int count, string at)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) || i == 0)
            throw new ContentException(at + ": '" + text + "' is not a vertex index.");
        int index = i > 0 ? i - 1 : count + i;
        // The unsigned comparison catches both ends at once: -9 with 8 defined gives -1, which
        // turns into a huge uint.
        if ((uint)index >= (uint)count)
            throw new ContentException(at + ": index " + i + " names nothing (" + count + " defined so far).");
        return index;
    }
}
