/*
 * Feeds ShaderCompilerCode.CodeRanges lines laid out like a Linux process memory map and checks
 * which address ranges come back, as start and length.
 */
using OrbitBastion.Desktop.Platform;

namespace OrbitBastion.Desktop.Tests.Platform;

public class ShaderCompilerCodeTests
{
    [Fact]
    public void Only_the_compiler_library_s_code_is_handed_back_never_its_data_or_any_other_library()
    {
        string[] maps =
        [
            "7f0b44c00000-7f0b44e00000 r--p 00000000 08:01 1234   /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1",
            "7f0b44e00000-7f0b4b57c000 r-xp 00200000 08:01 1234   /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1",
            "7f0b4b57d000-7f0b4bd9b000 r--p 0697c000 08:01 1234   /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1",
            "7f0b4bd9b000-7f0b4bda0000 rw-p 0719a000 08:01 1234   /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1",
            "7f0b52490000-7f0b534d9000 r-xp 00090000 08:01 99     /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so",
            "7f0b60000000-7f0b60021000 r-xp 00000000 00:00 0",
            "7f0b61000000-7f0b61002000 r-xp 00000000 08:01 77     /opt/notlibLLVM.so",
            "7f0b62000000-7f0b62004000 r-xp 00000000 08:01 78     /usr/lib/llvm-15/lib/libLLVM.so.15 (deleted)",
            "not a line of a memory map",
        ];

        List<(ulong Start, ulong Length)> ranges = ShaderCompilerCode.CodeRanges(maps);

        // Two lines qualify, in map order: the r-xp mapping of libLLVM-15 and the deleted
        // libLLVM.so.15, whose length is 0x7f0b62004000 - 0x7f0b62000000 = 0x4000. The others fail
        // on permissions, on the file name, on having no path, or on not parsing, which must not
        // throw.
        Assert.Equal([(0x7f0b44e00000UL, 0x7f0b4b57c000UL - 0x7f0b44e00000UL), (0x7f0b62000000UL, 0x4000UL)], ranges);
    }
}
