#!/usr/bin/env python3
"""Checks that a player build's program images are all for its platform, from their headers alone.

  tools/release/check_images.py RID FOLDER

An ELF file is a Linux image; a PE file is a Windows one unless it is managed: IL-only assemblies (machine i386) run
anywhere, and ReadyToRun assemblies carry the target in their machine field (x64 XOR a value per operating system:
0x8664 on Windows, 0x8664 ^ 0x7B79 on Linux). One image built for the other platform, such as a
System.Private.CoreLib.dll left over from the other platform's build, fails the check. It also fails on files a
player never runs (the services' own program, the runtime's debugger libraries) and, on Windows, on a console program.
"""
import os
import struct
import sys

ELF_X86_64 = 62
PE_I386 = 0x014C
PE_AMD64 = 0x8664
READY_TO_RUN_LINUX_X64 = PE_AMD64 ^ 0x7B79
SUBSYSTEM_WINDOWS_GUI = 2

# What each platform's images may say: ELF machines, and PE machines.
ALLOWED = {
    "linux-x64": ({ELF_X86_64}, {PE_I386, READY_TO_RUN_LINUX_X64}),
    "win-x64": (set(), {PE_I386, PE_AMD64}),
}
# The runtime's own library must be compiled ahead of time for the platform (an IL-only one would mean no ReadyToRun).
CORELIB = "System.Private.CoreLib.dll"
CORELIB_MACHINE = {"linux-x64": READY_TO_RUN_LINUX_X64, "win-x64": PE_AMD64}
PROGRAM = {"linux-x64": "Brickfall", "win-x64": "Brickfall.exe"}
NOT_FOR_PLAYERS = ("Brickfall.Services", "Brickfall.Services.exe", "Brickfall.Services.runtimeconfig.json",
                   "createdump", "createdump.exe", "libmscordbi.so", "libmscordaccore.so", "mscordbi.dll",
                   "mscordaccore.dll", "Microsoft.DiaSymReader.Native.amd64.dll", "aspnetcorev2_inprocess.dll")


def image_kind(path):
    """('elf', machine), ('pe', machine, subsystem) or None for a file that is not a program image."""
    with open(path, "rb") as f:
        head = f.read(4096)
    if head[:4] == b"\x7fELF" and len(head) >= 20:
        return ("elf", struct.unpack_from("<H", head, 18)[0])
    if head[:2] != b"MZ" or len(head) < 64:
        return None
    pe = struct.unpack_from("<I", head, 0x3C)[0]
    if pe + 24 + 70 > len(head) or head[pe:pe + 4] != b"PE\0\0":
        return None
    machine = struct.unpack_from("<H", head, pe + 4)[0]
    subsystem = struct.unpack_from("<H", head, pe + 24 + 68)[0]
    return ("pe", machine, subsystem)


def check(rid, folder):
    if rid not in ALLOWED:
        return [f"no image rules for {rid}"], 0
    elf_ok, pe_ok = ALLOWED[rid]
    problems, images = [], 0
    for directory, _, files in os.walk(folder):
        for name in files:
            path = os.path.join(directory, name)
            relative = os.path.relpath(path, folder)
            if name in NOT_FOR_PLAYERS or name.startswith("mscordaccore_"):
                problems.append(f"{relative}: not something a player runs")
            kind = image_kind(path)
            if kind is None:
                continue
            images += 1
            if kind[0] == "elf" and kind[1] not in elf_ok:
                problems.append(f"{relative}: ELF image (machine {kind[1]}), not for {rid}")
            if kind[0] == "pe" and kind[1] not in pe_ok:
                problems.append(f"{relative}: PE image for machine 0x{kind[1]:04X}, not for {rid}")
            if name == CORELIB and kind[0] == "pe" and kind[1] != CORELIB_MACHINE[rid]:
                problems.append(f"{relative}: not compiled ahead of time for {rid} (machine 0x{kind[1]:04X})")
    program = os.path.join(folder, PROGRAM[rid])
    kind = image_kind(program) if os.path.exists(program) else None
    if kind is None:
        problems.append(f"{PROGRAM[rid]}: missing or not a program image")
    elif rid.startswith("win-") and kind[2] != SUBSYSTEM_WINDOWS_GUI:
        problems.append(f"{PROGRAM[rid]}: a console program (subsystem {kind[2]}), not a windowed one")
    if not os.path.exists(os.path.join(folder, CORELIB)):
        problems.append(f"{CORELIB}: missing")
    return problems, images


def main():
    if len(sys.argv) != 3:
        sys.exit(__doc__)
    rid, folder = sys.argv[1], sys.argv[2]
    problems, images = check(rid, folder)
    if problems:
        sys.exit("release: images not for " + rid + ":\n  " + "\n  ".join(problems))
    print(f"release: {images} program images, all for {rid}")


if __name__ == "__main__":
    main()
