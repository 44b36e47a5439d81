using Engine;
using Engine.Content;

namespace QxLua;

/// <summary>Holds the protocol-buffer descriptions that come with the scene, for the scripts' protocol-buffer module.</summary>
public class PBCHolder : Behaviour
{
    public List<TextAsset> pbc_files = new();
}
