using Gearwick.Data;
using Gearwick.Engine;
using Gearwick.Lua;

/// <summary>
/// A script loader that serves scripts from the download folder <see cref="LuaConst.luaResDir"/>,
/// then from the packaged resources ("Lua/NAME.lua"), then through the search paths. Names stay
/// inside those places: absolute names outside the download folder and ".." segments are refused.
/// </summary>
public class LuaResLoader : LuaFileLoader
{
    public override byte[]? ReadFile(string fileName) =>
        ReadDownLoadFile(fileName) ?? ReadResourceFile(fileName) ?? base.ReadFile(fileName);

    public byte[]? ReadDownLoadFile(string fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return null;
        fileName = WithLuaEnding(fileName);
        string path = Path.IsPathRooted(fileName) ? fileName : string.Format("{0}/{1}", LuaConst.luaResDir, fileName);
        // Script names come from scripts, which come with downloaded content.
        if (!SafePaths.IsInside(path, LuaConst.luaResDir)) return null;
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    public byte[]? ReadResourceFile(string fileName)
    {
        if (string.IsNullOrEmpty(fileName)) return null;
        fileName = WithLuaEnding(fileName);
        if (PackagedResources.Load<TextAsset>("Lua/" + fileName) is not { } asset) return null;
        byte[] bytes = (byte[])asset.Bytes.Clone();
        PackagedResources.UnloadAsset(asset);
        return bytes;
    }

    public override string FindFileError(string fileName)
    {
        if (Path.IsPathRooted(fileName)) return fileName;
        if (fileName.EndsWith(".lua", StringComparison.Ordinal)) fileName = fileName[..^4];
        var text = new System.Text.StringBuilder();
        foreach (string path in searchPaths) text.Append("\n\tno file '").Append(path).Append('\'');
        text.Append("\n\tno file './Resources/").Append(fileName).Append(".lua'");
        text.Append("\n\tno file '").Append(LuaConst.luaResDir).Append('/').Append(fileName).Append(".lua'");
        return text.Replace("?", fileName).ToString();
    }

    static string WithLuaEnding(string name) => name.EndsWith(".lua", StringComparison.Ordinal) ? name : name + ".lua";
}
