using Tovalo.Platform;

namespace Tovalo.Game.Tests.Sdk;

public class JavaBridgeTests : SdkTestBase
{
    [Fact]
    public void Calls_resolve_by_name_and_argument_list_and_everything_else_is_a_bridge_error()
    {
        int count = 0;
        // Both overloads are called "twice", so the argument type decides: 2 gives 4 and "ab"
        // gives "abab".
        JavaBridge.Register("test.Calc", new JavaMembers()
            .Method("twice", (int x) => x * 2)
            .Method("twice", (string s) => s + s)
            .Method("fail", new Action(() => throw new IOException("disk")))
            .Field("count", () => count, v => count = (int)v!));
        using var calc = new JavaClass("test.Calc");

        Assert.Equal(4, calc.CallStatic<int>("twice", 2));
        Assert.Equal("abab", calc.CallStatic<string>("twice", "ab"));
        calc.SetStatic("count", 3);
        Assert.Equal(3, calc.GetStatic<int>("count"));

        // A double fits neither overload, no overload takes two arguments, and null fits neither
        // here. Next, the int result of twice(2) cannot be returned as a string.
        Assert.Throws<JavaBridgeException>(() => calc.CallStatic<int>("twice", 1.5));
        Assert.Throws<JavaBridgeException>(() => calc.CallStatic<int>("twice", 1, 2));
        Assert.Throws<JavaBridgeException>(() => calc.CallStatic<int>("twice", (object?)null));
        Assert.Throws<JavaBridgeException>(() => calc.CallStatic<string>("twice", 2));
        Assert.Throws<JavaBridgeException>(() => calc.CallStatic<int>("fail"));
        Assert.Throws<JavaBridgeException>(() => calc.CallStatic("thrice", 2));
        Assert.Throws<JavaBridgeException>(() => calc.GetStatic<int>("size"));
        // The exception thrown by the member is kept as the inner one, so its cause is not lost.
        var e = Assert.Throws<JavaBridgeException>(() => calc.CallStatic("fail"));
        Assert.IsType<IOException>(e.InnerException);

        // Members are looked up at call time, so even a JavaClass opened earlier stops working.
        JavaBridge.Unregister("test.Calc");
        Assert.Throws<JavaBridgeException>(() => calc.CallStatic<int>("twice", 2));
        Assert.Throws<JavaBridgeException>(() => new JavaClass("test.Calc"));
    }

    [Fact]
    public void The_current_activity_hands_out_the_user_data_folder_and_Reset_brings_the_stand_ins_back()
    {
        using (var player = new JavaClass(JavaPlayer.ClassName))
        using (var activity = player.GetStatic<JavaObject>("currentActivity"))
        using (var dir = activity.Call<JavaObject>("getFilesDir"))
            Assert.Equal(DataFolder, dir.Call<string>("getCanonicalPath"));

        JavaBridge.Register(CoreUtilsStandIn.ClassName, new JavaMembers());
        JavaBridge.Unregister(JavaPlayer.ClassName);
        Assert.False(JavaBridge.IsRegistered(JavaPlayer.ClassName));
        JavaBridge.Reset();
        Assert.True(JavaBridge.IsRegistered(JavaPlayer.ClassName));
        using var utils = new JavaClass(CoreUtilsStandIn.ClassName);
        // The cast passes one null argument; a bare null would be taken as the argument array
        // itself.
        Assert.Equal(Version, utils.CallStatic<string>("getAppVersion", (object?)null));
    }
}
