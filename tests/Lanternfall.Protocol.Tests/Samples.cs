/*
 * Pairs small protocol sources with the Lua expected from them: Common gives CommonLua and Shop
 * gives ShopLua. The pairs are linked, because Shop includes common and its Goods struct holds an
 * Item, so protocol.Goods in ShopLua calls the protocol.Item constructor that CommonLua defines. A
 * changed field in Item therefore touches both Lua texts: its starting value in CommonLua, and its
 * read and write calls in ShopLua.
 */
namespace Lanternfall.Protocol.Tests;

/// <summary>The shop and common protocol files and the Lua text that compiling shop gives.</summary>
internal static class Samples
{
    /// <summary>
    /// Covers a field with and without a default: id has none and starts at 0 in the Lua, while
    /// count starts at its declared 1. The leading line comment leaves no trace in the output.
    /// </summary>
    public const string Common = "// shared types\nstruct Item {\n\tint id;\n\tshort count = 1;\n}\n";

    /// <summary>
    /// Buy is both request and response, so its Lua has a send and a read that handle the fields in
    /// declaration order. Arrays carry an int count before their elements: two goods are written as
    /// 2, then two Goods. The bytes field works the same way with single bytes, whereas the lone
    /// Item inside Goods has no count. The number 2001 becomes both msg.id and the reflections key.
    /// </summary>
    public const string Shop =
        "include common;\n/* shop messages */\nstruct Goods {\n\tItem item;\n\tint[] tags;\n}\n" +
        "message request response Buy 2001 {\n\tstring shop = \"main\";\n\tGoods[] goods;\n\tbytes sign;\n\tbool gift;\n}\n";

    /// <summary>
    /// Only the constructor appears here, since Common declares no message. The reader and writer
    /// for Item are in ShopLua, where Buy reaches Item through Goods.
    /// </summary>
    public const string CommonLua =
        "--struct\n" +
        "function protocol.Item()\n" +
        "\tlocal stru = {}\n" +
        "\tstru.id = 0\n" +
        "\tstru.count = 1\n" +
        "\treturn stru\n" +
        "end\n" +
        "\n";

    // Each struct a message reads or writes gets one reader and one writer, local to the file, which the
    // message and other structs call: the text grows with the declarations, not with how deep they nest.
    public const string ShopLua =
        "local readers, writers = {}, {}\n" +
        "\n" +
        "--reader\n" +
        "readers.Item = function(buffer, stru)\n" +
        "\tstru.id = buffer:ReadInt()\n" +
        "\tstru.count = buffer:ReadShort()\n" +
        "end\n" +
        "\n" +
        "--writer\n" +
        "writers.Item = function(buffer, stru)\n" +
        "\tbuffer:WriteInt(stru.id)\n" +
        "\tbuffer:WriteShort(stru.count)\n" +
        "end\n" +
        "\n" +
        "--reader\n" +
        "readers.Goods = function(buffer, stru)\n" +
        "\tstru.item = {}\n" +
        "\treaders.Item(buffer, stru.item)\n" +
        "\tstru.tags = {}\n" +
        "\tfor i=1,buffer:ReadInt() do\n" +
        "\t\tstru.tags[i] = buffer:ReadInt()\n" +
        "\tend\n" +
        "end\n" +
        "\n" +
        "--writer\n" +
        "writers.Goods = function(buffer, stru)\n" +
        "\twriters.Item(buffer, stru.item)\n" +
        "\tbuffer:WriteInt(#stru.tags)\n" +
        "\tfor i=1,#stru.tags do\n" +
        "\t\tbuffer:WriteInt(stru.tags[i])\n" +
        "\tend\n" +
        "end\n" +
        "\n" +
        "--struct\n" +
        "function protocol.Goods()\n" +
        "\tlocal stru = {}\n" +
        "\tstru.item = protocol.Item()\n" +
        "\tstru.tags = {}\n" +
        "\treturn stru\n" +
        "end\n" +
        "\n" +
        "\n" +
        "--message\n" +
        "function protocol.Buy()\n" +
        "\tlocal msg = {}\n" +
        "\tmsg.id = 2001\n" +
        "\tmsg.shop = \"main\"\n" +
        "\tmsg.goods = {}\n" +
        "\tmsg.sign = {}\n" +
        "\tmsg.gift = false\n" +
        "\t--request definition\n" +
        "\tmsg.send = function(self)\n" +
        "\t\tlocal buffer = ByteBuffer.New()\n" +
        "\t\tbuffer:WriteString(self.shop)\n" +
        "\t\tbuffer:WriteInt(#self.goods)\n" +
        "\t\tfor i=1,#self.goods do\n" +
        "\t\t\twriters.Goods(buffer, self.goods[i])\n" +
        "\t\tend\n" +
        "\t\tbuffer:WriteInt(#self.sign)\n" +
        "\t\tfor i=1,#self.sign do\n" +
        "\t\t\tbuffer:WriteByte(self.sign[i])\n" +
        "\t\tend\n" +
        "\t\tbuffer:WriteBoolean(self.gift)\n" + // a boolean field goes through the boolean call, one byte
        "\t\tnetworkMgr:SendMessage(buffer)\n" +
        "\tend\n" +
        "\t--response definition\n" +
        "\tmsg.read = function(self, buffer)\n" +
        "\t\tself.shop = buffer:ReadString()\n" +
        "\t\tself.goods = {}\n" +
        "\t\tfor i=1,buffer:ReadInt() do\n" +
        "\t\t\tself.goods[i] = {}\n" +
        "\t\t\treaders.Goods(buffer, self.goods[i])\n" +
        "\t\tend\n" +
        "\t\tself.sign = {}\n" +
        "\t\tfor i=1,buffer:ReadInt() do\n" +
        "\t\t\tself.sign[i] = buffer:ReadByte()\n" +
        "\t\tend\n" +
        "\t\tself.gift = buffer:ReadBoolean()\n" +
        "\tend\n" +
        "\treturn msg\n" +
        "end\n" +
        "_G.protocol.reflections['2001'] = 'Buy'\n" +
        "\n";
}
