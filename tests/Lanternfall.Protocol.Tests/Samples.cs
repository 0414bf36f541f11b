/*
 * Keeps two protocol texts beside the exact Lua text expected for each, down to tabs and blank
 * lines. Shop includes Common, so ShopLua calls protocol.Item() without defining it; that function
 * is in CommonLua. A change to a field in one of the protocol texts has to be carried into the Lua
 * constants, and a change to Item reaches ShopLua too, because its fields are written out inside
 * the send and read functions.
 */
namespace Lanternfall.Protocol.Tests;

/// <summary>The shop and common protocol files and the Lua text that compiling shop gives.</summary>
internal static class Samples
{
    /// <summary>
    /// One field without a default and one with: they become 0 and 1 in CommonLua.
    /// </summary>
    public const string Common = "// shared types\nstruct Item {\n\tint id;\n\tshort count = 1;\n}\n";

    /// <summary>
    /// The fields are picked to need different Lua: an array of structs that hold another struct
    /// and an array, plus string, bytes and bool. Both marks are set, so Buy gets a send and a read
    /// function.
    /// </summary>
    public const string Shop =
        "include common;\n/* shop messages */\nstruct Goods {\n\tItem item;\n\tint[] tags;\n}\n" +
        "message request response Buy 2001 {\n\tstring shop = \"main\";\n\tGoods[] goods;\n\tbytes sign;\n\tbool gift;\n}\n";

    public const string CommonLua =
        "--struct\n" +
        "function protocol.Item()\n" +
        "\tlocal stru = {}\n" +
        "\tstru.id = 0\n" +
        "\tstru.count = 1\n" +
        "\treturn stru\n" +
        "end\n" +
        "\n";

    /// <summary>
    /// Both functions handle the fields in declaration order, so what send writes is what read
    /// expects. An array is its length followed by its elements; the loop inside the goods loop
    /// uses i1 because i is still in use. In read, each table is created before it is filled, as
    /// Lua cannot index nil.
    /// </summary>
    public const string ShopLua =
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
        "\t\t\tbuffer:WriteInt(self.goods[i].item.id)\n" +
        "\t\t\tbuffer:WriteShort(self.goods[i].item.count)\n" +
        "\t\t\tbuffer:WriteInt(#self.goods[i].tags)\n" +
        "\t\t\tfor i1=1,#self.goods[i].tags do\n" +
        "\t\t\t\tbuffer:WriteInt(self.goods[i].tags[i1])\n" +
        "\t\t\tend\n" +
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
        "\t\t\tself.goods[i].item = {}\n" +
        "\t\t\tself.goods[i].item.id = buffer:ReadInt()\n" +
        "\t\t\tself.goods[i].item.count = buffer:ReadShort()\n" +
        "\t\t\tself.goods[i].tags = {}\n" +
        "\t\t\tfor i1=1,buffer:ReadInt() do\n" +
        "\t\t\t\tself.goods[i].tags[i1] = buffer:ReadInt()\n" +
        "\t\t\tend\n" +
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
