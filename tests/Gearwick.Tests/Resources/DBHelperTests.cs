/*
 * Checks DBHelper, which reads single cells by table, row id and column index, against a small
 * SQLite database. The constructor writes the packaged copy; Init copies it to the data folder and
 * opens the copy. The first read of a row runs one query and caches the row, and QueryCount makes
 * that visible. The helper is static, so Dispose closes it before the world goes away.
 */
using Gearwick.Tests.Core;
using Microsoft.Data.Sqlite;

namespace Gearwick.Tests.Resources;

[Collection(CoreGlobalState.Name)]
public sealed class DBHelperTests : IDisposable
{
    readonly ResourceWorld _w = new();

    public DBHelperTests()
    {
        string packaged = Path.Combine(_w.PackagedRoot, "db", "game.db");
        Directory.CreateDirectory(Path.GetDirectoryName(packaged)!);
        // Without pooling, disposing the connection really closes the file, so tests can delete or
        // overwrite it.
        using var db = new SqliteConnection("Data Source=" + packaged + ";Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = """
            create table item(_id integer primary key, name text, price integer);
            insert into item values (1, 'sword', 30), (2, 'shield', 20);
            create table hero(_id integer primary key, title text);
            insert into hero values (1, 'knight');
            """;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        // Connections go first, including pooled ones, so that no handle is left on the database
        // files when the world is disposed.
        DBHelper.Close();
        SqliteConnection.ClearAllPools();
        _w.Dispose();
    }

    string WritableCopy => Path.Combine(_w.DataRoot, "db", "game.db");

    [Fact]
    public void CellsComeFromOneQueryPerRowAndTheFirstRunCopiesThePackagedDatabase()
    {
        Assert.False(File.Exists(WritableCopy));
        DBHelper.Init();
        Assert.True(File.Exists(WritableCopy));
        // The copy must not leave a temporary file beside the finished database.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(WritableCopy)!, "*.tmp-*"));

        // Columns count from 0: _id, name, price. These three cells of one row cost one query; the
        // hero row and the second item row bring the total to 3.
        Assert.Equal("sword", DBHelper.getString("item", 1, 1));
        Assert.Equal(30, DBHelper.getInter("item", 1, 2));
        Assert.Equal(1, DBHelper.getInter("item", 1, 0));
        Assert.Equal(1, DBHelper.QueryCount);
        Assert.Equal("knight", DBHelper.getString("hero", 1, 1));
        Assert.Equal(20, DBHelper.getInter("item", 2, 2));
        Assert.Equal(3, DBHelper.QueryCount);

        // Cached cells stay readable after Close; a second Init empties the cache and reopens.
        DBHelper.Close();
        Assert.Equal("sword", DBHelper.getString("item", 1, 1));
        DBHelper.Init();
        // Kept so that the old connection can be checked after the second Init replaces it.
        var first = DBHelper.SqlConnection;
        DBHelper.Init();
        Assert.Equal(System.Data.ConnectionState.Closed, first!.State);
        Assert.Equal("sword", DBHelper.getString("item", 1, 1));
        // Only the last read adds a query, making 4: the read after Close came from the cache,
        // which Init then emptied.
        Assert.Equal(4, DBHelper.QueryCount);
    }

    [Theory]
    [InlineData("item; drop table item")]
    [InlineData("item where 1=1 --")]
    [InlineData("1item")]
    [InlineData("")]
    public void TableNamesThatAreNotPlainIdentifiersAreRefused(string table)
    {
        DBHelper.Init();
        var e = Assert.Throws<ArgumentException>(() => DBHelper.getInter(table, 1, 0));
        Assert.Contains("not a plain identifier", e.Message);
        // The name is refused before any query runs, so none of its text reaches SQLite.
        Assert.Equal(0, DBHelper.QueryCount);
        Assert.Equal(30, DBHelper.getInter("item", 1, 2)); // the table is still there
    }

    [Fact]
    public void AMissingRowAnswersTheDefaultAndReleasesTheReader()
    {
        DBHelper.Init();
        Assert.Equal(0, DBHelper.getInter("item", 99, 0));
        Assert.Equal("", DBHelper.getString("item", 98, 1));
        // A leftover reader would mean the missing row was not cleaned up; the read that follows
        // shows that the connection still works.
        Assert.Null(DBHelper.SqlDataReader);
        Assert.Equal("shield", DBHelper.getString("item", 2, 1));
        // Column 2 holds the integer price, so reading it as a string throws instead of
        // converting. Index 7 lies beyond the three columns.
        Assert.Throws<InvalidCastException>(() => DBHelper.getString("item", 2, 2));
        Assert.Throws<IndexOutOfRangeException>(() => DBHelper.getInter("item", 2, 7));
        Assert.Throws<InvalidOperationException>(() => DBHelper.getInter("nosuchtable", 1, 0));
    }

    [Fact]
    public void WithoutAPackagedCopyNothingIsWrittenAndInitReportsInsteadOfThrowing()
    {
        File.Delete(Path.Combine(_w.PackagedRoot, "db", "game.db"));
        DBHelper.Init();
        // By default, opening a missing SQLite file creates an empty one, so Init must not open
        // the path when there was nothing to copy.
        Assert.False(File.Exists(WritableCopy));
        Assert.Null(DBHelper.SqlConnection);
    }

    [Fact]
    public void LuaReadsTheSampleGamesDatabaseThroughDBHelper()
    {
        // The sample content's database, where the packer lays it out for the game.
        File.Copy(Path.Combine(Repository.Root, "content", "db", "game.db"), Path.Combine(_w.PackagedRoot, "db", "game.db"), overwrite: true);
        using var lua = new Gearwick.Lua.LuaState();
        HostBindings.Bind(lua.Types, HostBindings.Host);

        // pcall turns the exception from reading a price as text into false, so the script carries
        // on. After Close, both static members must read as nil in Lua.
        var r = lua.DoString("""
            DBHelper.Init()
            local name, price = DBHelper.getString('item', 3, 1), DBHelper.getInter('item', 3, 2)
            local title = DBHelper.getString('hero', 2, 1)
            local ok, e = pcall(DBHelper.getString, 'item', 3, 2)
            DBHelper.Close()
            return name, price, title, ok, DBHelper.ExecuteReader == nil and DBHelper.SqlConnection == nil
            """);

        // The integer price comes back from Lua as a double, hence 75.0.
        Assert.Equal(new object?[] { "Clockwork Key", 75.0, "Artificer", false, true }, r);
    }
}
