#!/usr/bin/env python3
"""Makes the remix-archive fixtures with Python's own ZIP writer (run once; the outputs are committed).

Needs sox (with Ogg Vorbis) for the half-second song."""
import os
import subprocess
import zipfile

here = os.path.dirname(os.path.abspath(__file__))
os.chdir(here)

subprocess.run(["sox", "-n", "-r", "44100", "-c", "2", "song.ogg", "synth", "0.5", "sine", "440", "vol", "0.5"], check=True)
song = open("song.ogg", "rb").read()
os.remove("song.ogg")
remix = b'{"bpm":128.0,"entities":[{"beat":0.0,"track":0,"valStr":"\xea\xb0\x80","datamodel":"quorrin/bop"},' \
        b'{"beat":2.5,"track":1,"valStr":"","length":1.0,"datamodel":"quorrin/note"}],' \
        b'"tempoChanges":[{"beat":4.0,"length":0.0,"tempo":140.0}]}'
other = b'{"bpm":90.0,"entities":[{"beat":1.0,"track":0,"valStr":"","datamodel":"quorrin/bop"}],"tempoChanges":[]}'


def archive(name, entries):
    with zipfile.ZipFile(name, "w") as z:
        for entry_name, data, method in entries:
            info = zipfile.ZipInfo(entry_name, date_time=(2026, 1, 1, 0, 0, 0))
            info.compress_type = method
            z.writestr(info, data)


D, S = zipfile.ZIP_DEFLATED, zipfile.ZIP_STORED
archive("deflated.zqv", [("remix.json", remix, D), ("song.ogg", song, D)])
archive("stored.zqv", [("remix.json", remix, S), ("song.ogg", song, S)])
archive("reversed.zqv", [("song.ogg", song, D), ("remix.json", remix, S)])
archive("folders.zqv", [("My Level/remix.json", remix, D), ("My Level\\audio\\song.ogg", song, D)])
archive("extra.zqv", [("readme.txt", b"made elsewhere", D), ("remix.json", remix, D), ("cover.png", b"\x89PNG", S),
                      ("song.ogg", song, D), ("notes/song.ogg.txt", b"x", D)])
archive("duplicate.zqv", [("remix.json", remix, D), ("song.ogg", song, D), ("old/remix.json", other, D)])
archive("song-only.zqv", [("song.ogg", song, D)])
archive("remix-only.zqv", [("remix.json", remix, D)])

# A genuine three-channel song, which the editor refuses.
subprocess.run(["sox", "-n", "-r", "44100", "-c", "3", "-t", "ogg", "three-channels.ogg.bin", "synth", "0.2", "sine", "440"], check=True)

# Four silent MPEG-1 layer III frames (128 kbit/s, 44.1 kHz, stereo) behind an empty ID3 tag.
frame = bytes([0xFF, 0xFB, 0x90, 0x00]) + bytes(413)
open("silence.mp3.bin", "wb").write(b"ID3\x04\x00\x00\x00\x00\x00\x00" + frame * 40)
