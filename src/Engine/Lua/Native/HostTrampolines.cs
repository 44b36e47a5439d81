using System.Runtime.InteropServices;

namespace Engine.Lua.Native;

/// <summary>
/// Small machine-code entry points, one per host function (x86-64 only): each calls the managed dispatcher with the
/// function's number and, when the dispatcher reports an error (a negative result, the message on top of the stack),
/// jumps to <c>lua_error</c> once the dispatcher's frame is gone.
/// </summary>
/// <remarks>
/// <para>LuaJIT raises an error by unwinding the native stack, which must never cross a managed frame. The jump leaves
/// no frame of this code on the stack either, so the error unwinds straight from <c>lua_error</c> into LuaJIT's own
/// frames, as from any C function. Scripts call host functions directly, with no Lua wrapper to check for an error
/// after each call.</para>
/// <para>The code of one stub, for the System V calling convention (<c>lua_State*</c> in rdi):</para>
/// <code>
///   push rbx              ; keeps L, and aligns the stack for the call
///   mov  rbx, rdi
///   mov  esi, id
///   mov  rax, dispatch    ; int dispatch(lua_State* L, int id)
///   call rax
///   test eax, eax
///   js   error
///   pop  rbx
///   ret                   ; the number of results
/// error:
///   mov  rdi, rbx
///   pop  rbx
///   mov  rax, lua_error
///   jmp  rax              ; raises the value on top of the stack
/// </code>
/// <para>Pages are written once, then made executable and never written again.</para>
/// </remarks>
internal static unsafe class HostTrampolines
{
    private const int StubSize = 48;
    private const int PageSize = 4096;
    private const int StubsPerPage = PageSize / StubSize;

    private const int PROT_READ = 1, PROT_WRITE = 2, PROT_EXEC = 4;
    private const int MAP_PRIVATE = 2, MAP_ANONYMOUS = 0x20;

    [DllImport("libc.so.6", ExactSpelling = true, SetLastError = true)]
    private static extern IntPtr mmap(IntPtr addr, nuint length, int prot, int flags, int fd, nint offset);

    [DllImport("libc.so.6", ExactSpelling = true, SetLastError = true)]
    private static extern int mprotect(IntPtr addr, nuint length, int prot);

    [DllImport("libc.so.6", ExactSpelling = true)]
    private static extern int munmap(IntPtr addr, nuint length);

    private static readonly object s_lock = new();
    private static IntPtr[] s_pages = [];
    private static IntPtr s_dispatch, s_error;

    /// <summary>Whether this process can use the stubs (x86-64 Linux, and the code pages could be made).</summary>
    public static bool Available { get; } = Probe();

    private static bool Probe()
    {
        if (RuntimeInformation.ProcessArchitecture != Architecture.X64 || !OperatingSystem.IsLinux())
            return false;
        try
        {
            LuaNativeLibrary.EnsureLoaded();
            s_error = LuaNativeLibrary.GetExport("lua_error");
            s_dispatch = HostFunctions.DirectDispatchPointer;
            return NewPage(0) != IntPtr.Zero;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>The entry point of host function <paramref name="id"/>.</summary>
    public static IntPtr For(int id)
    {
        int page = id / StubsPerPage;
        IntPtr[] pages = s_pages;
        if (page >= pages.Length || pages[page] == IntPtr.Zero)
        {
            lock (s_lock)
            {
                for (int k = 0; k <= page; k++)
                {
                    if ((k >= s_pages.Length || s_pages[k] == IntPtr.Zero) && NewPage(k) == IntPtr.Zero)
                        throw new OutOfMemoryException("No page for host function entry points could be made.");
                }
                pages = s_pages;
            }
        }
        return pages[page] + id % StubsPerPage * StubSize;
    }

    // Called under the lock (or once from the probe).
    private static IntPtr NewPage(int index)
    {
        IntPtr p = mmap(IntPtr.Zero, PageSize, PROT_READ | PROT_WRITE, MAP_PRIVATE | MAP_ANONYMOUS, -1, 0);
        if (p == new IntPtr(-1) || p == IntPtr.Zero)
            return IntPtr.Zero;
        var code = new Span<byte>((void*)p, PageSize);
        code.Fill(0xCC); // int3 between the stubs
        for (int i = 0; i < StubsPerPage; i++)
            Write(code.Slice(i * StubSize, StubSize), index * StubsPerPage + i);
        if (mprotect(p, PageSize, PROT_READ | PROT_EXEC) != 0)
        {
            munmap(p, PageSize);
            return IntPtr.Zero;
        }
        if (index >= s_pages.Length)
        {
            var grown = new IntPtr[Math.Max(4, index * 2 + 1)];
            Array.Copy(s_pages, grown, s_pages.Length);
            grown[index] = p;
            s_pages = grown;
        }
        else
        {
            s_pages[index] = p;
        }
        return p;
    }

    private static IntPtr s_allocator;

    /// <summary>
    /// A <c>lua_Alloc</c> in machine code over libc's <c>realloc</c> and <c>free</c>, counting the heap of its
    /// <c>ud</c> (<see cref="LuaState.HeapLimits"/>: total, limit, whether Lua runs) and refusing a growth past the limit
    /// while Lua code runs; zero where there are no stubs. It runs inside LuaJIT and never enters managed code, so it
    /// may be called from any API function.
    /// </summary>
    /// <remarks>
    /// <code>
    ///   push rbx ; mov rbx, rdi             ; rbx = ud
    ///   test rcx, rcx ; jnz alloc
    ///   sub [rbx], rdx                      ; free: total -= osize
    ///   mov rdi, rsi ; mov rax, free ; call rax
    ///   xor eax, eax ; pop rbx ; ret
    /// alloc:
    ///   mov rax, rcx ; sub rax, rdx ; jle go ; grow = nsize - osize
    ///   cmp dword [rbx+16], 0 ; je go       ; host code runs: never refused
    ///   mov r8, [rbx+8] ; test r8, r8 ; jz go
    ///   mov r9, [rbx] ; add r9, rax ; cmp r9, r8 ; jg refuse
    /// go:
    ///   sub rsp, 16 ; mov [rsp], rax
    ///   mov rdi, rsi ; mov rsi, rcx ; mov rax, realloc ; call rax
    ///   test rax, rax ; jz done ; mov rcx, [rsp] ; add [rbx], rcx
    /// done:
    ///   add rsp, 16 ; pop rbx ; ret
    /// refuse:
    ///   xor eax, eax ; pop rbx ; ret
    /// </code>
    /// </remarks>
    public static IntPtr Allocator
    {
        get
        {
            if (!Available)
                return IntPtr.Zero;
            lock (s_lock)
                return s_allocator != IntPtr.Zero ? s_allocator : s_allocator = MakeAllocator();
        }
    }

    private static IntPtr MakeAllocator()
    {
        IntPtr libc = NativeLibrary.Load("libc.so.6");
        long free = (long)NativeLibrary.GetExport(libc, "free"), realloc = (long)NativeLibrary.GetExport(libc, "realloc");
        byte[] code =
        [
            0x53, 0x48, 0x89, 0xfb, 0x48, 0x85, 0xc9, 0x75, 0x16, 0x48, 0x29, 0x13,
            0x48, 0x89, 0xf7, 0x48, 0xb8, 0, 0, 0, 0, 0, 0, 0, 0, 0xff, 0xd0, 0x31, 0xc0, 0x5b, 0xc3,
            0x48, 0x89, 0xc8, 0x48, 0x29, 0xd0, 0x7e, 0x1a, 0x83, 0x7b, 0x10, 0x00, 0x74, 0x14, 0x4c, 0x8b, 0x43,
            0x08, 0x4d, 0x85, 0xc0, 0x74, 0x0b, 0x4c, 0x8b, 0x0b, 0x49, 0x01, 0xc1, 0x4d, 0x39, 0xc1, 0x7f, 0x2c,
            0x48, 0x83, 0xec, 0x10, 0x48, 0x89, 0x04, 0x24, 0x48, 0x89, 0xf7, 0x48, 0x89, 0xce,
            0x48, 0xb8, 0, 0, 0, 0, 0, 0, 0, 0, 0xff, 0xd0, 0x48, 0x85, 0xc0, 0x74, 0x07,
            0x48, 0x8b, 0x0c, 0x24, 0x48, 0x01, 0x0b, 0x48, 0x83, 0xc4, 0x10, 0x5b, 0xc3,
            0x31, 0xc0, 0x5b, 0xc3,
        ];
        BitConverter.TryWriteBytes(code.AsSpan(17), free);
        BitConverter.TryWriteBytes(code.AsSpan(81), realloc);
        IntPtr p = mmap(IntPtr.Zero, PageSize, PROT_READ | PROT_WRITE, MAP_PRIVATE | MAP_ANONYMOUS, -1, 0);
        if (p == new IntPtr(-1) || p == IntPtr.Zero)
            return IntPtr.Zero;
        var page = new Span<byte>((void*)p, PageSize);
        page.Fill(0xCC);
        code.CopyTo(page);
        if (mprotect(p, PageSize, PROT_READ | PROT_EXEC) != 0)
        {
            munmap(p, PageSize);
            return IntPtr.Zero;
        }
        return p;
    }

    private static void Write(Span<byte> c, int id)
    {
        ReadOnlySpan<byte> head =
        [
            0x53,             // push rbx
            0x48, 0x89, 0xFB, // mov rbx, rdi
            0xBE,             // mov esi, imm32 (the id)
        ];
        ReadOnlySpan<byte> middle =
        [
            0xFF, 0xD0,       // call rax
            0x85, 0xC0,       // test eax, eax
            0x78, 0x02,       // js error (+2)
            0x5B,             // pop rbx
            0xC3,             // ret
            0x48, 0x89, 0xDF, // error: mov rdi, rbx
            0x5B,             // pop rbx
            0x48, 0xB8,       // mov rax, imm64 (lua_error)
        ];
        int i = 0;
        head.CopyTo(c);
        i += head.Length;
        BitConverter.TryWriteBytes(c[i..], id);
        i += 4;
        c[i++] = 0x48; // mov rax, imm64 (the dispatcher)
        c[i++] = 0xB8;
        BitConverter.TryWriteBytes(c[i..], (long)s_dispatch);
        i += 8;
        middle.CopyTo(c[i..]);
        i += middle.Length;
        BitConverter.TryWriteBytes(c[i..], (long)s_error);
        i += 8;
        c[i++] = 0xFF; // jmp rax
        c[i] = 0xE0;
    }
}
