/// <summary>
/// What Lua sees of <see cref="DBHelper"/>, bound under the name "DBHelper": opening and closing the game
/// data database and reading single cells. The connection, the reader and the raw query step stay on
/// the host side, so a script can ask for cells but never run SQL text of its own. Main thread only.
/// </summary>
public static class DBHelperLua
{
    public static void Init() => DBHelper.Init();

    public static void Close() => DBHelper.Close();

    public static int getInter(string tableName, int id, int index) => DBHelper.getInter(tableName, id, index);

    public static string getString(string tableName, int id, int index) => DBHelper.getString(tableName, id, index);
}
